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
    public static IEnumerable<string> Names => [.. MainPages.Order.Select(page => page.Name), Settings, Onboarding];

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
        var target = page == Settings ? screens.settingsScreen : MainPages.IndexOf(page) is >= 0 and var index ? screens._slidingScreens[index] : null;
        if (target is null)
            DebugDev.LogError("There is no start page " + page);
        else
            screens.ChangeState(target);
    }
}
