using Quillory.Engine.Input;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Hosting;

/// <summary>A baseline frame for benchmarks: the canvas cleared and one texture drawn over all of it, nothing else.</summary>
public sealed class BareFrame(IGraphicsResources graphics) : IFrameLoop
{
    public const int Width = 540;
    public const int Height = 960;

    private static readonly Rect Canvas = new(0, 0, Width, Height);
    private ITexture? _texture;

    public bool QuitRequested => false;

    public void Step(InputSnapshot input, double realDeltaSeconds)
    {
    }

    public void Render(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _texture ??= graphics.CreateTexture(Width, Height, Pixels());
        renderer.Clear(Color.Black);
        renderer.DrawTexture(_texture, Canvas, Canvas, Color.White);
    }

    public void OnFocusChanged(bool hasFocus)
    {
    }

    public void OnPauseChanged(bool paused)
    {
    }

    /// <summary>Releases the texture; a later frame makes it again.</summary>
    public void OnQuit()
    {
        if (_texture is not null)
            graphics.Release(_texture);
        _texture = null;
    }

    /// <summary>The texture's RGBA pixels, a gradient, so a window host can draw the same picture itself.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                pixels[i] = (byte)(x * 255 / (Width - 1));
                pixels[i + 1] = (byte)(y * 255 / (Height - 1));
                pixels[i + 2] = 160;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }
}
