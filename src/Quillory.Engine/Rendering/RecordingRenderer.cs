/*
 * Turns drawing calls into DrawCommand entries through Add, which stamps each with the scissor and
 * render target in force; scissor and target calls change that state and leave no command of their
 * own. As a resource store it hands out in-memory textures and targets and keeps them in the live
 * sets until Release. Reset clears only the commands, so open scissors, a bound target and live
 * resources carry over into the next recording.
 */
using System.Numerics;

namespace Quillory.Engine.Rendering;

/// <summary>
/// A headless renderer and resource store that records every call instead of drawing, for tests and
/// benchmarks. Unbalanced scissor or render-target calls throw, so tests catch them.
/// </summary>
public sealed class RecordingRenderer : IRenderer, IGraphicsResources
{
    public static readonly Vector2 CanvasSize = new(540, 960);

    private readonly List<DrawCommand> _commands = [];
    /// <summary>
    /// Each entry is already clipped to those below it, so the top one is the area in force.
    /// </summary>
    private readonly Stack<Rect> _scissors = new();
    private readonly HashSet<RecordedTexture> _liveTextures = [];
    private readonly HashSet<RecordedRenderTarget> _liveTargets = [];
    private RecordedRenderTarget? _target;
    /// <summary>
    /// Shared by plain textures and the textures of render targets; Reset does not rewind it, so
    /// ids stay distinct within one renderer.
    /// </summary>
    private int _nextId = 1;

    public IFont DefaultFont { get; } = new RecordingFont();

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Every text drawn since the last reset, in order.</summary>
    public IEnumerable<string> Texts => _commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    /// <summary>
    /// Textures made for render targets are not counted here; they are tracked through their
    /// target.
    /// </summary>
    public int LiveTextureCount => _liveTextures.Count;

    public int LiveRenderTargetCount => _liveTargets.Count;

    public int ScissorDepth => _scissors.Count;

    public Vector2 SurfaceSize => _target is null ? CanvasSize : new Vector2(_target.Texture.Width, _target.Texture.Height);

    /// <summary>Forgets the recorded commands (resources stay).</summary>
    public void Reset() => _commands.Clear();

    public void Clear(Color color) => Add(new DrawCommand { Kind = DrawKind.Clear, Color = color });

    public void FillRect(Rect rect, Color color) => Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color });

    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.RoundedRect, Rect = rect, Radius = radius, Color = color });

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.RoundedRectStroke, Rect = rect, Radius = radius, Thickness = thickness, Color = color });

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, Position = center, Radius = radius, Color = color });

    public void DrawTexture(ITexture texture, Rect source, Rect dest, Color tint, float rotationDegrees = 0f)
    {
        if (texture is RecordedTexture { Released: true })
            throw new InvalidOperationException("Drawing a released texture");
        Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Source = source, Rect = dest, Color = tint, Rotation = rotationDegrees });
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Text = text, Position = position, FontSize = fontSize, Color = color });

    /// <summary>
    /// Recorded as Text like the upright overload, so Texts lists it too.
    /// </summary>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, Color color, Vector2 pivot, float rotationDegrees) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Font = font, Text = text, Position = position, FontSize = fontSize, Color = color, Pivot = pivot, Rotation = rotationDegrees });

    /// <summary>
    /// Recorded as one Rect with its angle, where the interface's default would produce a Polygon
    /// for any angle but 0.
    /// </summary>
    public void FillRect(Rect rect, Color color, float rotationDegrees) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Rotation = rotationDegrees });

    public void FillPolygon(ITexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> textureCoordinates, Color tint)
    {
        if (texture is RecordedTexture { Released: true })
            throw new InvalidOperationException("Drawing a released texture");
        if (texture is not null && textureCoordinates.Length != points.Length)
            throw new ArgumentException("A textured polygon needs one texture coordinate per point", nameof(textureCoordinates));
        // A span cannot be kept beyond the call, so the points are copied. Texture coordinates are
        // only checked for their number and are not part of the command.
        Add(new DrawCommand { Kind = DrawKind.Polygon, Texture = texture, Points = points.ToArray(), Color = tint });
    }

    public void PushScissor(Rect rect)
    {
        var clipped = _scissors.Count == 0 ? rect : Intersect(_scissors.Peek(), rect);
        _scissors.Push(clipped);
    }

    public void PopScissor()
    {
        if (!_scissors.TryPop(out _))
            throw new InvalidOperationException("PopScissor without a matching PushScissor");
    }

    public void BeginRenderTarget(IRenderTarget target)
    {
        if (_target is not null)
            throw new InvalidOperationException("Render targets do not nest");
        _target = (RecordedRenderTarget)target;
    }

    public void EndRenderTarget()
    {
        if (_target is null)
            throw new InvalidOperationException("EndRenderTarget without a matching BeginRenderTarget");
        _target = null;
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Four bytes per pixel with no padding: 2 × 3 pixels need 24 bytes.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        var texture = new RecordedTexture(_nextId++, width, height, rgba.ToArray());
        _liveTextures.Add(texture);
        return texture;
    }

    public void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var target = (RecordedTexture)texture;
        if (x < 0 || y < 0 || x + width > target.Width || y + height > target.Height || rgba.Length != width * height * 4)
            throw new ArgumentException("Update region is outside the texture or the pixel count does not match");
        // Source rows lie back to back, while rows in the texture are target.Width pixels apart.
        // For a region 2 wide at (1, 1) in a texture 4 wide, row 0 goes from byte 0 to byte 20 and
        // row 1 from byte 8 to byte 36.
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(target.Pixels.AsSpan(((y + row) * target.Width + x) * 4));
        target.UpdateCount++;
    }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        // The pixels start as zeros, and drawing into the target leaves them so; it only adds
        // commands that refer to the target.
        var target = new RecordedRenderTarget(new RecordedTexture(_nextId++, width, height, new byte[width * height * 4]));
        _liveTargets.Add(target);
        return target;
    }

    public void Release(ITexture texture)
    {
        var recorded = (RecordedTexture)texture;
        if (!_liveTextures.Remove(recorded))
            throw new InvalidOperationException("Texture released twice or not created here");
        // Makes DrawTexture and FillPolygon reject the texture from now on.
        recorded.Released = true;
    }

    public void Release(IRenderTarget target)
    {
        if (!_liveTargets.Remove((RecordedRenderTarget)target))
            throw new InvalidOperationException("Render target released twice or not created here");
    }

    /// <summary>
    /// A null Scissor means no clipping and a null Target means the canvas. Both are taken at the
    /// moment of the call, so later pushes, pops or target changes leave earlier commands as they
    /// were.
    /// </summary>
    private void Add(DrawCommand command)
    {
        command.Scissor = _scissors.Count == 0 ? null : _scissors.Peek();
        command.Target = _target;
        _commands.Add(command);
    }

    /// <summary>
    /// Takes the larger of the near edges and the smaller of the far ones. Areas that do not meet
    /// get size 0 instead of a negative one: x ranges 0 to 10 and 20 to 30 give x 20 and width
    /// max(0, 10 - 20) = 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.x, b.x);
        var y = MathF.Max(a.y, b.y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.xMax, b.xMax) - x), MathF.Max(0, MathF.Min(a.yMax, b.yMax) - y));
    }
}
