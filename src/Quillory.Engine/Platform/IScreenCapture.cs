namespace Quillory.Engine.Platform;

/// <summary>Saves what the canvas shows as a PNG file.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Writes the canvas to pngPath once the current frame has been drawn, then calls onDone on the
    /// frame loop with null on success or an error text.
    /// </summary>
    void CaptureCanvas(string pngPath, Action<string?>? onDone = null);
}
