namespace Quillory.Engine.Platform;

/// <summary>
/// Facts about the running app and its focus, pause and quit moments. Components hear these moments
/// through their OnApplicationFocus/OnApplicationPause/OnApplicationQuit hooks, which run first;
/// other code (the settings flush, SDK stand-ins) subscribes to the events here, which run after.
/// </summary>
public sealed class Application
{
    private readonly IUrlOpener _urlOpener;
    private readonly Action<Action> _post;

    internal Application(ApplicationFacts facts, IUrlOpener urlOpener, Action<Action>? post = null)
    {
        _post = post ?? (action => action());
        version = facts.Version;
        persistentDataPath = facts.PersistentDataPath;
        builtInDataPath = facts.BuiltInDataPath;
        _urlOpener = urlOpener;
    }

    /// <summary>The app's version string, as the host was given it.</summary>
    public string version { get; }

    /// <summary>The per-user folder for settings, downloads and logs.</summary>
    public string persistentDataPath { get; }

    /// <summary>The read-only data folder shipped with the app.</summary>
    public string builtInDataPath { get; }

    /// <summary>Always true: there is no editor mode.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read through the application object like its other members.")]
    public bool isPlaying => true;

    /// <summary>Frames per second the host should aim for; -1 leaves it to the host.</summary>
    public int targetFrameRate { get; set; } = -1;

    public bool isFocused { get; private set; } = true;

    public bool isPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host closes after the current frame.</summary>
    public bool quitRequested { get; private set; }

    public event Action<bool>? focusChanged;

    public event Action<bool>? pauseChanged;

    /// <summary>Raised last when the app closes, after the scenes were torn down.</summary>
    public event Action? quitting;

    public void Quit() => quitRequested = true;

    /// <summary>Raised on the loop with an address that no browser could be started for.</summary>
    public event Action<string>? urlOpenFailed;

    public void OpenURL(string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        _urlOpener.OpenUrl(url, opened =>
        {
            if (!opened)
                _post(() => urlOpenFailed?.Invoke(url));
        });
    }

    internal bool SetFocused(bool value)
    {
        if (isFocused == value)
            return false;
        isFocused = value;
        return true;
    }

    internal bool SetPaused(bool value)
    {
        if (isPaused == value)
            return false;
        isPaused = value;
        return true;
    }

    internal void NotifyFocus() => focusChanged?.Invoke(isFocused);

    internal void NotifyPause() => pauseChanged?.Invoke(isPaused);

    internal void NotifyQuitting() => quitting?.Invoke();
}

/// <summary>What the host tells the engine about the app.</summary>
public sealed record ApplicationFacts
{
    public string Version { get; init; } = "0.0.0";

    public string PersistentDataPath { get; init; } = "";

    public string BuiltInDataPath { get; init; } = "";
}
