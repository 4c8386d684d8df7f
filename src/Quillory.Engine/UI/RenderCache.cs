using System.Numerics;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// Draws this object and its subtree into an off-screen layer and puts the layer on screen, redrawing
/// the layer only in frames where the subtree's draw calls differ from the last frame's. The picture is
/// clipped to this object's rectangle. What the calls cannot show — new pixels in a texture the subtree
/// already draws — needs <see cref="MarkDirty"/>. A cache inside another cache draws as plain content.
/// A <see cref="DrawLive"/> object inside ends the cached part: it and everything drawn after it in the
/// subtree are drawn straight over the layer each frame, still clipped to this object's rectangle.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RenderCache : Component
{
    private DrawList _shown = new();
    private DrawList _recording = new();
    private IRenderTarget? _layer;
    private IGraphicsResources? _graphics;
    private bool _dirty = true;
    private int _unchangedFrames;
    private int _settleFrames;

    /// <summary>How many times the layer has been drawn afresh.</summary>
    public int redrawCount { get; private set; }

    /// <summary>
    /// Frames the picture must stay unchanged before the layer is redrawn; until then it is drawn directly, so a
    /// picture that moves for a while (a slide, a fade) costs no more than drawing it plainly. 0 redraws at once.
    /// </summary>
    public int settleFrames
    {
        get => _settleFrames;
        set => _settleFrames = Math.Max(0, value);
    }

    /// <summary>Redraws the layer in the next frame even if the draw calls are unchanged.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>An empty recording for this frame's picture, on a surface the size of the renderer's.</summary>
    internal IRenderer BeginRecording(Vector2 surfaceSize)
    {
        _recording.Reset(surfaceSize);
        return _recording;
    }

    /// <summary>Brings the layer up to date with the recording and draws the part of it under clip.</summary>
    internal void Present(IRenderer renderer, IGraphicsResources graphics, Rect clip)
    {
        var size = _recording.SurfaceSize;
        var width = (int)MathF.Ceiling(size.X);
        var height = (int)MathF.Ceiling(size.Y);
        if (width <= 0 || height <= 0)
            return;
        if (_layer is null || !ReferenceEquals(graphics, _graphics) || _layer.Texture.Width != width || _layer.Texture.Height != height)
        {
            ReleaseLayer();
            _layer = graphics.CreateRenderTarget(width, height);
            _graphics = graphics;
            _dirty = true;
        }
        if (!_recording.SameAs(_shown))
        {
            _dirty = true;
            _unchangedFrames = 0;
        }
        else if (_unchangedFrames < settleFrames)
        {
            _unchangedFrames++;
        }
        if (_dirty && _unchangedFrames < settleFrames)
        {
            renderer.PushScissor(clip);
            _recording.Replay(renderer);
            renderer.PopScissor();
            (_shown, _recording) = (_recording, _shown);
            return;
        }
        if (_dirty)
        {
            renderer.BeginLayer(_layer);
            _recording.Replay(renderer);
            renderer.EndRenderTarget();
            redrawCount++;
            _dirty = false;
        }
        (_shown, _recording) = (_recording, _shown);
        var region = PixelRegion(clip, width, height);
        if (region.width > 0f && region.height > 0f)
            renderer.DrawLayer(_layer, region);
    }

    protected override void OnDestroy() => ReleaseLayer();

    /// <summary>The clip widened to whole pixels, inside the layer.</summary>
    private static Rect PixelRegion(Rect clip, int width, int height)
    {
        var min = Vector2.Max(Vector2.Zero, new Vector2(MathF.Floor(clip.x), MathF.Floor(clip.y)));
        var max = Vector2.Min(new Vector2(width, height), new Vector2(MathF.Ceiling(clip.xMax), MathF.Ceiling(clip.yMax)));
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private void ReleaseLayer()
    {
        if (_layer is not null)
            _graphics?.Release(_layer);
        _layer = null;
        _graphics = null;
    }
}
