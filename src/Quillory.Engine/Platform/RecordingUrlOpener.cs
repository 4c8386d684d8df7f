namespace Quillory.Engine.Platform;

/// <summary>Remembers the addresses it was asked to open, for headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Plays a machine without a browser: every address is refused (and still recorded).</summary>
    public bool refuses { get; set; }

    public bool OpenUrl(string url)
    {
        _opened.Add(url);
        return !refuses;
    }
}
