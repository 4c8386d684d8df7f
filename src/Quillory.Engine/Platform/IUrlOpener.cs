namespace Quillory.Engine.Platform;

/// <summary>Opens a web address outside the game; the window host supplies the real one.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}

/// <summary>Remembers the addresses it was asked to open, for headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void OpenUrl(string url) => _opened.Add(url);
}
