namespace Quillory.Engine.Platform;

/// <summary>Opens a web address outside the game; the window host supplies the real one.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the system; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
}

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
