using System.Numerics;
using Quillory.Engine.Raylib.Text;
using Quillory.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's calls with raylib in canvas units: into the canvas render target, or
/// (<see cref="BeginWindowFrame"/>) straight into the window's letterboxed viewport, scaled there, with no copy of the canvas.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private readonly Vector2 _canvasSize;
    private readonly Func<RaylibRenderTarget> _canvas;
    private ScissorStack _scissors = new();
    // Set while a frame is drawn straight into the window: where the canvas sits there, and at what scale.
    private Rect? _window;
    private Raylib_cs.Camera2D _camera;
    private ScissorStack? _canvasScissors;
    private RaylibRenderTarget? _target;
    private bool _inLayer;
    private bool _inFrame;

    public RaylibRenderer(RaylibRenderTarget canvas)
        : this(new Vector2(canvas.RaylibTexture.Width, canvas.RaylibTexture.Height), () => canvas)
    {
    }

    /// <summary>
    /// A renderer whose canvas texture is asked for only when a frame is drawn into it (<see cref="BeginFrame"/>), so a
    /// window that never captures a frame never holds one.
    /// </summary>
    public RaylibRenderer(Vector2 canvasSize, Func<RaylibRenderTarget> canvas)
    {
        _canvasSize = canvasSize;
        _canvas = canvas;
    }

    public Vector2 SurfaceSize =>
        _target is { } target ? new Vector2(target.RaylibTexture.Width, target.RaylibTexture.Height) : _canvasSize;

    /// <summary>
    /// Starts a frame drawn straight into the window: the canvas scaled by <paramref name="scale"/> into
    /// <paramref name="viewport"/> (window pixels), the bars black, nothing drawn outside the viewport. The host ends
    /// the window's drawing after <see cref="EndFrame"/>.
    /// </summary>
    public void BeginWindowFrame(Rect viewport, float scale)
    {
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame while a frame is open");
        _inFrame = true;
        _window = viewport;
        _camera = new Raylib_cs.Camera2D(viewport.position, Vector2.Zero, 0f, scale);
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.BeginMode2D(_camera);
        ApplyOnSurface(null);
    }

    /// <summary>Starts drawing a frame into the canvas.</summary>
    public void BeginFrame()
    {
        if (_inFrame)
            throw new InvalidOperationException("BeginFrame while a frame is open");
        _inFrame = true;
        Rl.BeginTextureMode(_canvas().Native);
    }

    /// <summary>Finishes the frame; every push, begin and target must have been closed.</summary>
    public void EndFrame()
    {
        if (!_inFrame)
            throw new InvalidOperationException("EndFrame without BeginFrame");
        var unbalanced = _target is not null ? "a render target is still bound" : !_scissors.IsEmpty ? "a scissor is still pushed" : null;
        if (unbalanced is not null)
        {
            if (!_scissors.IsEmpty || (_window is not null && _target is null))
                Rl.EndScissorMode();
            if (_inLayer)
                Rl.EndBlendMode();
            _inLayer = false;
            if (_window is null || _target is not null)
                Rl.EndTextureMode();
            if (_window is not null)
                Rl.EndMode2D();
            _target = null;
            _scissors = new ScissorStack();
            _canvasScissors = null;
            _window = null;
            _inFrame = false;
            throw new InvalidOperationException($"Frame ended while {unbalanced}");
        }
        EndSurface();
        _window = null;
        _inFrame = false;
    }

    /// <summary>Leaves the canvas (its texture, or the window's viewport) for a render target or the frame's end.</summary>
    private void EndSurface()
    {
        if (_window is null)
        {
            Rl.EndTextureMode();
            return;
        }
        Rl.EndScissorMode();
        Rl.EndMode2D();
    }

    /// <summary>Back on the canvas after a render target, with the clip in force there.</summary>
    private void BeginSurface()
    {
        if (_window is null)
        {
            Rl.BeginTextureMode(_canvas().Native);
            if (_scissors.Current is { } rect)
                Apply(rect);
            return;
        }
        Rl.BeginMode2D(_camera);
        ApplyOnSurface(_scissors.Current);
    }

    public void Clear(Color color)
    {
        // A clip makes the GL clear a drawn quad, one more fill of the whole canvas on a software renderer; when the
        // viewport is the whole window, nothing needs clipping for it.
        if (_window is { } viewport && _target is null && _scissors.IsEmpty && CoversWindow(viewport))
        {
            Rl.EndScissorMode();
            Rl.ClearBackground(color.ToRaylib());
            ApplyOnSurface(null);
            return;
        }
        Rl.ClearBackground(color.ToRaylib());
    }

    private static bool CoversWindow(Rect viewport) =>
        viewport.x <= 0f && viewport.y <= 0f && viewport.xMax >= Rl.GetScreenWidth() && viewport.yMax >= Rl.GetScreenHeight();

    public void FillRect(Rect rect, Color color) => Rl.DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var roundness = RoundedCorners.Roundness(rect, radius);
        if (roundness <= 0f)
            FillRect(rect, color);
        else
            Rl.DrawRectangleRounded(rect.ToRaylib(), roundness, 0, color.ToRaylib());
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0f || rect.width <= 0f || rect.height <= 0f)
            return;
        thickness = MathF.Min(thickness, MathF.Min(rect.width, rect.height) / 2f);
        // Raylib strokes outside its rectangle; inset it so the stroke stays within rect.
        var inner = new Rect(rect.x + thickness, rect.y + thickness, rect.width - 2f * thickness, rect.height - 2f * thickness);
        var innerRadius = MathF.Max(0f, radius - thickness);
        Rl.DrawRectangleRoundedLinesEx(inner.ToRaylib(), RoundedCorners.Roundness(inner, innerRadius), 0, thickness, color.ToRaylib());
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Rl.DrawCircleV(center, radius, color.ToRaylib());

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f)
    {
        var owned = RaylibGraphics.Own(texture);
        var from = owned.StoredBottomUp
            ? new Rectangle(source.x, owned.Height - source.y - MathF.Abs(source.height), source.width, -source.height)
            : source.ToRaylib();
        var origin = dest.size / 2f;
        var to = new Rectangle(dest.center, dest.width, dest.height);
        Rl.DrawTexturePro(owned.Native, from, to, origin, rotationDegrees, tint.ToRaylib());
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color)
    {
        if (font is not RaylibFont drawable)
            throw new ArgumentException("Text is drawn with a font from RaylibGraphics", nameof(font));
        drawable.Draw(text, position, fontSize, color);
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color, Vector2 pivot, float rotationDegrees)
    {
        if (font is not RaylibFont drawable)
            throw new ArgumentException("Text is drawn with a font from RaylibGraphics", nameof(font));
        drawable.DrawRotated(text, position, pivot, rotationDegrees, fontSize, color);
    }

    public void FillRect(Rect rect, Color color, float rotationDegrees) =>
        Rl.DrawRectanglePro(new Rectangle(rect.center, rect.width, rect.height), rect.size / 2f, rotationDegrees, color.ToRaylib());

    public void FillPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> textureCoordinates, Color tint)
    {
        if (points.Length < 3)
            return;
        if (texture is not null && textureCoordinates.Length != points.Length)
            throw new ArgumentException("A textured polygon needs one texture coordinate per point", nameof(textureCoordinates));
        var owned = texture is null ? null : RaylibGraphics.Own(texture);
        var shapes = Rl.GetShapesTexture();
        var blank = Rl.GetShapesTextureRectangle();
        var blankUv = new Vector2((blank.X + blank.Width / 2f) / shapes.Width, (blank.Y + blank.Height / 2f) / shapes.Height);
        var colour = tint.ToRaylib();
        // Quads with a repeated corner, as raylib's own fans do: a change of draw mode would drop the texture.
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 4);
        Rlgl.SetTexture(owned?.Native.Id ?? shapes.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 1; i + 1 < points.Length; i++)
        {
            var (a, b, c) = (0, i, i + 1);
            // Raylib keeps triangles wound counter-clockwise on screen (negative cross product with y down).
            var cross = (points[b].X - points[a].X) * (points[c].Y - points[a].Y) - (points[b].Y - points[a].Y) * (points[c].X - points[a].X);
            if (cross > 0f)
                (b, c) = (c, b);
            foreach (var index in (ReadOnlySpan<int>)[a, b, c, c])
            {
                var uv = blankUv;
                if (owned is not null)
                {
                    var p = textureCoordinates[index];
                    var v = p.Y / owned.Height;
                    uv = new Vector2(p.X / owned.Width, owned.StoredBottomUp ? 1f - v : v);
                }
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(points[index].X, points[index].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void PushScissor(Rect rect) => Clip(_scissors.Push(rect));

    public void PopScissor()
    {
        var current = _scissors.Pop();
        if (_window is not null && _target is null)
            ApplyOnSurface(current);
        else if (current is { } rect)
            Apply(rect);
        else
            Rl.EndScissorMode();
    }

    private void Clip(Rect rect)
    {
        if (_window is not null && _target is null)
            ApplyOnSurface(rect);
        else
            Apply(rect);
    }

    /// <summary>In the window, every clip is in window pixels and inside the viewport, so nothing spills onto the bars.</summary>
    private void ApplyOnSurface(Rect? clip)
    {
        var viewport = _window!.Value;
        var scale = _camera.Zoom;
        var canvas = new Rect(0f, 0f, _canvasSize.X, _canvasSize.Y);
        var inCanvas = clip is { } rect ? ScissorStack.Intersect(canvas, rect) : canvas;
        var (x, y, width, height) = ScissorStack.ToPixels(new Rect(
            viewport.x + inCanvas.x * scale, viewport.y + inCanvas.y * scale, inCanvas.width * scale, inCanvas.height * scale));
        Rl.BeginScissorMode(x, y, width, height);
    }

    public void BeginRenderTarget(IRenderTarget target)
    {
        if (target is not RaylibRenderTarget owned)
            throw new ArgumentException("Not a render target of this backend", nameof(target));
        ObjectDisposedException.ThrowIf(owned.RaylibTexture.Released, owned);
        if (_target is not null)
            throw new InvalidOperationException("Render targets do not nest");
        if (!_scissors.IsEmpty && _window is null)
            Rl.EndScissorMode();
        EndSurface();
        _canvasScissors = _scissors;
        _scissors = new ScissorStack();
        _target = owned;
        Rl.BeginTextureMode(owned.Native);
    }

    public void EndRenderTarget()
    {
        if (_target is null || _canvasScissors is null)
            throw new InvalidOperationException("EndRenderTarget without BeginRenderTarget");
        if (!_scissors.IsEmpty)
            throw new InvalidOperationException("EndRenderTarget while a scissor pushed inside it is still open");
        if (_inLayer)
        {
            // Ending the blend mode draws what is batched, so the copy sees the whole picture.
            Rl.EndBlendMode();
            LayerSnapshot.Take(_target);
        }
        _inLayer = false;
        Rl.EndTextureMode();
        _target = null;
        _scissors = _canvasScissors;
        _canvasScissors = null;
        BeginSurface();
    }

    public void BeginLayer(IRenderTarget target)
    {
        BeginRenderTarget(target);
        Rl.ClearBackground(Raylib_cs.Color.Blank);
        // Colour blends as usual, which leaves it premultiplied over the transparent start; coverage adds up exactly.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.CustomSeparate);
        _inLayer = true;
    }

    public void DrawLayer(IRenderTarget layer, Rect region)
    {
        if (layer is not RaylibRenderTarget owned)
            throw new ArgumentException("Not a render target of this backend", nameof(layer));
        if (ReferenceEquals(owned, _target))
            throw new InvalidOperationException("A layer cannot be drawn into itself");
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawTexture(owned.Snapshot ?? owned.RaylibTexture, region, region, Color.White);
        Rl.EndBlendMode();
        if (_inLayer)
            Rl.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static void Apply(Rect clip)
    {
        var (x, y, width, height) = ScissorStack.ToPixels(clip);
        Rl.BeginScissorMode(x, y, width, height);
    }
}
