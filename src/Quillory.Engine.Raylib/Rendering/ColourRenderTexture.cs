using Raylib_cs;

namespace Quillory.Engine.Raylib.Rendering;

/// <summary>
/// A render texture with a colour attachment only. raylib's own adds a depth buffer, which 2D drawing never tests;
/// on a software renderer each one is another 2 MB of the process for a 540×960 target.
/// </summary>
internal static class ColourRenderTexture
{
    /// <summary>The target, or one with id 0 when the GPU refuses it. raylib's UnloadRenderTexture releases it.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            return default;
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = colour != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete)
            return target;
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return default;
    }
}
