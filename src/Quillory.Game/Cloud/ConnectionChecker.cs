using Quillory.Engine;
using Quillory.Engine.Net;

/// <summary>
/// Checks the device's internet reachability every few seconds of game time and shows the offline screen
/// while there is none: at most one at a time, gone at the first check that finds the device online or
/// when the player presses try again.
/// </summary>
public sealed class ConnectionChecker : Component
{
    /// <summary>Seconds of game time between two checks.</summary>
    public float _checkIntervalInSeconds = 3f;

    /// <summary>The template of the offline screen (see <see cref="OfflineScreen.CreateTemplate"/>).</summary>
    public OfflineScreen? _offlineScreen;

    /// <summary>The device's reachability; set by the scene.</summary>
    public IReachability? reachability;

    /// <summary>Game time of the last check.</summary>
    public float lastCheckTime;

    public bool isOnline = true;

    private OfflineScreen? _currentScreen;

    /// <summary>The offline screen now shown, if any.</summary>
    public OfflineScreen? currentScreen => _currentScreen;

    protected override void Update()
    {
        if (Time.time < lastCheckTime + _checkIntervalInSeconds)
            return;
        isOnline = reachability is null || reachability.Current != NetworkReachability.NotReachable;
        if (isOnline)
        {
            if (_currentScreen is not null)
                Close(_currentScreen);
        }
        else if (_currentScreen is null)
        {
            Show();
        }
        lastCheckTime = Time.time;
    }

    private void Show()
    {
        if (_offlineScreen is null)
        {
            DebugDev.LogError("No offline screen is set", this);
            return;
        }
        var screen = Instantiate(_offlineScreen);
        screen.gameObject.SetActive(true);
        screen.TryAgainBtn?.onClick.AddListener(() => Close(screen));
        _currentScreen = screen;
    }

    private void Close(OfflineScreen screen)
    {
        Destroy(screen.gameObject);
        if (ReferenceEquals(_currentScreen, screen))
            _currentScreen = null;
    }
}
