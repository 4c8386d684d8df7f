namespace Quillory.Engine.Platform;

/// <summary>Remembers the addresses it was asked to open, for headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool OpenUrl(string url)
    {
        _opened.Add(url);
        return true;
    }
}
