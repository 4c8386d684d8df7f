using Quillory.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Platform;

/// <summary>Queues capture requests during a frame and writes them once the canvas is drawn.</summary>
public sealed class CanvasCapture : IScreenCapture
{
    private readonly List<(string Path, Action<string?>? OnDone)> _pending = [];

    public void CaptureCanvas(string pngPath, Action<string?>? onDone = null) => _pending.Add((pngPath, onDone));

    /// <summary>Whether a capture waits: the frame must then be drawn into the canvas texture to be read back.</summary>
    internal bool HasPending => _pending.Count > 0;

    /// <summary>Writes every queued capture from the canvas texture (stored bottom-up, as render textures are).</summary>
    internal void Flush(Texture2D canvas)
    {
        if (_pending.Count == 0)
            return;
        var requests = _pending.ToArray();
        _pending.Clear();
        var image = Rl.LoadImageFromTexture(canvas);
        try
        {
            Rl.ImageFlipVertical(ref image);
            foreach (var (path, onDone) in requests)
                onDone?.Invoke(Write(image, path));
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static string? Write(Image image, string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"Screenshot path '{path}' must end in .png";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot create the folder for '{path}': {e.Message}";
        }
        return Rl.ExportImage(image, path) ? null : $"Could not write the screenshot to '{path}'";
    }
}
