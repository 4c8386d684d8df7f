/*
 * Runs a drawing callback for one frame on a temporary 64 by 64 canvas and returns a lookup for
 * the resulting colours. The pixels are copied into a managed array, so the lookup stays usable
 * after the image and canvas are released.
 */
using Quillory.Engine.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Tests.Window;

/// <summary>Draws a frame into a small canvas and reads its pixels back the right way up.</summary>
public static class CanvasPixels
{
    public const int Size = 64;

    public static Func<int, int, (byte r, byte g, byte b)> Draw(RaylibGraphics graphics, Action<RaylibRenderer> draw)
    {
        var canvas = (RaylibRenderTarget)graphics.CreateRenderTarget(Size, Size);
        try
        {
            var renderer = new RaylibRenderer(canvas);
            renderer.BeginFrame();
            renderer.Clear(Color.Black);
            draw(renderer);
            renderer.EndFrame();
            var image = Rl.LoadImageFromTexture(canvas.Native.Texture);
            // The render texture reads back with its bottom row first; without the flip, y = 0
            // would be the bottom of the canvas.
            Rl.ImageFlipVertical(ref image);
            var pixels = new (byte, byte, byte)[Size * Size];
            for (var y = 0; y < Size; y++)
            {
                for (var x = 0; x < Size; x++)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    // Rows are stored one after another, so (3, 2) is at 2 * 64 + 3 = 131.
                    pixels[y * Size + x] = (c.R, c.G, c.B);
                }
            }
            Rl.UnloadImage(image);
            return (x, y) => pixels[y * Size + x];
        }
        finally
        {
            graphics.Release(canvas);
        }
    }
}
