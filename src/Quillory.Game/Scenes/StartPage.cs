using Quillory.Engine;

/// <summary>
/// Opens one screen once the game is ready, for pictures of it: a main page by name, "Settings", or "Onboarding"
/// (the how-to-play popup, offered whatever the player's history).
/// </summary>
public sealed class StartPage : Component
{
    public const string Settings = "Settings";
    public const string Onboarding = "Onboarding";

    /// <summary>The names a start page may have.</summary>
    public static IEnumerable<string> Names => [.. MainPages.Order.Select(page => page.Name), Settings, Onboarding, .. MinigamePages.Names];

    public string page = MainPages.Cards;
    public UiStateMachine? screens;
    public OnBoardingController? controller;

    protected override void Awake()
    {
        if (page == Onboarding && controller is not null)
            controller.forceOnboarding = true;
    }

    protected override void Start() => LoadingSequence.OnGameReady.Add(Open);

    protected override void OnDestroy() => LoadingSequence.OnGameReady.Remove(Open);

    private void Open()
    {
        LoadingSequence.OnGameReady.Remove(Open);
        if (screens is null || page == Onboarding)
            return;
        if (page == Settings && screens.settingsScreen is { } settings)
            screens.ChangeState(settings);
        // A main page is asked for as its button does, so the marker, the arrows and the redirects follow.
        else if (MainPages.IndexOf(page) is >= 0 and var index && screens.slider is { } slider)
            slider.TapButton(index);
        else if (MinigamePages.Open(page))
            DebugDev.Log("Opened start page " + page);
        else
            DebugDev.LogError("There is no start page " + page);
    }
}
