namespace Quillory.Engine.Platform;

/// <summary>
/// Records capture requests without writing anything, for headless runs and tests. Each request is
/// answered at once with <see cref="Answer"/>: by default the error a run without a window must give.
/// </summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public const string NoWindowError = "There is no window to capture in a headless run";

    private readonly List<string> _requested = [];

    public IReadOnlyList<string> Requested => _requested;

    /// <summary>What every request is answered with: null for success, else an error text.</summary>
    public string? Answer { get; set; } = NoWindowError;

    public void CaptureCanvas(string pngPath, Action<string?>? onDone = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(pngPath);
        _requested.Add(pngPath);
        onDone?.Invoke(Answer);
    }
}
