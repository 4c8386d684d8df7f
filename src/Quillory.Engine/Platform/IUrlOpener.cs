namespace Quillory.Engine.Platform;

/// <summary>Opens a web address outside the game; the window host supplies the real one.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the system; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// Hands the address to the system and tells, maybe later and off the loop, whether a browser took it;
    /// openers that only know at once answer at once.
    /// </summary>
    void OpenUrl(string url, Action<bool> opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        opened(OpenUrl(url));
    }
}
