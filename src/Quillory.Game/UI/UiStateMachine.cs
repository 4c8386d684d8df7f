using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Input;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// The main interface's state machine: a history with back navigation, horizontal slides between the
/// main pages, a vertical slide for the settings screen, page swipes and the back key.
/// </summary>
public sealed class UiStateMachine : StateMachine
{
    /// <summary>
    /// Horizontal distance a page travels in a page slide: one canvas width, so the two pages travel edge to
    /// edge with no gap between them.
    /// </summary>
    public static readonly float PageSlideDistance = Quillory.Engine.UI.Canvas.ReferenceResolution.X;

    /// <summary>Vertical offset the settings screen slides from and to.</summary>
    public const float SettingsSlideDistance = 3000f;

    /// <summary>Seconds of the settings slides.</summary>
    public const float SettingsSlideSeconds = 1f;

    private static readonly WorldLocal<bool> CanChangeScreensSlot = new();
    /// <summary>False while the settings screen slides in or out; GoBack does nothing then.</summary>
    public static bool canChangeScreens { get => CanChangeScreensSlot.Value; set => CanChangeScreensSlot.Value = value; }

    private static readonly WorldLocal<bool> SwitchingPagesSlot = new();
    /// <summary>True while any slide runs; every change is refused then.</summary>
    public static bool switchingPages { get => SwitchingPagesSlot.Value; set => SwitchingPagesSlot.Value = value; }

    private static readonly WorldLocal<GameObject?> _gameplayScreenSlot = new();
    /// <summary>The scratch screen, taken from <see cref="circleGameplayScreen"/> when the machine is created.</summary>
    public static GameObject? _gameplayScreen { get => _gameplayScreenSlot.Value; set => _gameplayScreenSlot.Value = value; }

    private static readonly WorldLocal<bool> _canExitGameStateSlot = new();
    /// <summary>The back key works only while this is true; the scratch play clears it at the first scratch.</summary>
    public static bool _canExitGameState { get => _canExitGameStateSlot.Value; set => _canExitGameStateSlot.Value = value; }

    private static readonly WorldLocal<string> CurrentStateStringSlot = new(static () => "");
    /// <summary>The location some analytics events carry; nothing assigns it.</summary>
    public static string currentStateString { get => CurrentStateStringSlot.Value; set => CurrentStateStringSlot.Value = value; }

    private Stack<GameObject> _stateHistory = new();

    /// <summary>Cleared only while GoBack makes its change, so going back adds nothing to the history.</summary>
    public bool writeToHistory = true;

    /// <summary>Cleared between a minigame's start and its completion; swipes are ignored meanwhile.</summary>
    public bool canSwipe = true;

    public GameObject? circleGameplayScreen;

    public GameObject? settingsScreen;

    /// <summary>The five main pages in order; a page's index here is its page index.</summary>
    public List<GameObject> _slidingScreens = [];

    /// <summary>Ease of every slide.</summary>
    public AnimationCurve? slideCurve;

    /// <summary>Seconds of a page slide.</summary>
    public float time = 0.5f;

    /// <summary>The page slider a swipe goes through; without one a swipe changes to the page directly.</summary>
    public IPageSlider? slider;

    /// <summary>Raised when a minigame starts and when it completes; the machine listens while it lives.</summary>
    public Notification? minigameStarted;

    public Notification? minigameComplete;

    /// <summary>Screen positions, in device pixels, of the last touch end and touch start.</summary>
    public Vector2 fingerEndPosition;

    public Vector2 fingerStartPosition;

    public enum SwipeDirection
    {
        left = 0,
        right = 1,
    }

    /// <summary>Screens from the most recent (top) down.</summary>
    public IEnumerable<GameObject> History => _stateHistory;

    public override GameObject? ChangeState(GameObject state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (ReferenceEquals(state, currentState) || switchingPages)
            return currentState;
        Log("State changed");
        if (currentState is not { } current)
        {
            base.ChangeState(state);
            return state;
        }
        state.SetActive(true);
        addToHistory();
        if (IsPage(state) && IsPage(current))
            SlidePages(current, state);
        else if (ReferenceEquals(state, settingsScreen) && IsPage(current))
            SlideSettingsIn(state);
        else if (ReferenceEquals(current, settingsScreen) && IsPage(state))
            SlideSettingsOut(current, state);
        else
        {
            state.GetComponent<StateTransition>()?.ResetObj();
            base.ChangeState(state);
        }
        return state;
    }

    /// <summary>Returns to the previous screen of the history.</summary>
    public void GoBack()
    {
        DebugDev.Log(canChangeScreens);
        if (!canChangeScreens)
            return;
        if (_stateHistory.Count == 0)
        {
            Log("NO MORE HISTORY");
            return;
        }
        var previous = _stateHistory.Peek();
        if (ReferenceEquals(previous, _gameplayScreen))
        {
            Log("PREVIOUS WAS GAMEPLAY, CANNOT GO BACK");
            return;
        }
        // A page slide would refuse the change; popping now would lose the entry.
        if (switchingPages)
            return;
        writeToHistory = false;
        ChangeState(_stateHistory.Pop());
        writeToHistory = true;
        PrintHistory();
    }

    /// <summary>The current screen is the gameplay screen.</summary>
    public bool confirmIngameState() => currentState is not null && ReferenceEquals(currentState, _gameplayScreen);

    public void addToHistory()
    {
        if (!writeToHistory || currentState is not { } current)
            return;
        if (_stateHistory.Count > 0 && ReferenceEquals(_stateHistory.Peek(), current))
            return;
        _stateHistory.Push(current);
    }

    /// <summary>Sends a swipe when the last touch travelled far enough across.</summary>
    public void DetectSwipe()
    {
        if (!SwipeDistanceCheckMet())
            return;
        SendSwipe(fingerEndPosition.X - fingerStartPosition.X > 0 ? SwipeDirection.right : SwipeDirection.left);
        fingerStartPosition = fingerEndPosition;
    }

    /// <summary>The touch travelled across more than three quarters of the screen width, in whole pixels.</summary>
    public bool SwipeDistanceCheckMet()
    {
        var distance = Math.Abs(fingerEndPosition.X - fingerStartPosition.X);
        return distance > Screen.width / 4 * 3;
    }

    /// <summary>Moves one page left (swipe right) or right (swipe left) through the page slider.</summary>
    public void SendSwipe(SwipeDirection direction)
    {
        if (!canSwipe || currentState is not { } current)
            return;
        var index = _slidingScreens.IndexOf(current);
        DebugDev.Log(index);
        var target = direction == SwipeDirection.right ? index - 1 : index + 1;
        if (target < 0 || target > _slidingScreens.Count - 1)
            return;
        if (slider is not null)
            slider.TapButton(target);
        else
            ChangeState(_slidingScreens[target]);
    }

    public void PrintHistory() => Log("HISTORY: " + string.Concat(_stateHistory.Select(screen => screen.name + ", ")));

    public void Log(string message) => DebugDev.Log("Ui State Machine - " + message);

    protected override void Awake()
    {
        base.Awake();
        canChangeScreens = true;
        _canExitGameState = true;
        // A scene reloaded in the middle of a slide must not inherit the old machine's slide.
        switchingPages = false;
        _gameplayScreen = circleGameplayScreen;
        minigameStarted?.Add(OnMinigameStarted);
        minigameComplete?.Add(OnMinigameComplete);
    }

    protected override void Update()
    {
        if (switchingPages)
            return;
        if (Input.backHeld && _canExitGameState)
            GoBack();
        if (currentState is not { } current || !IsPage(current))
            return;
        foreach (var touch in Input.pointerEvents)
        {
            if (touch.phase == PointerPhase.Began)
            {
                fingerStartPosition = CanvasToScreen(touch.position);
            }
            else if (touch.phase == PointerPhase.Ended)
            {
                fingerEndPosition = CanvasToScreen(touch.position);
                DetectSwipe();
            }
        }
    }

    protected override void OnDestroy()
    {
        minigameStarted?.Remove(OnMinigameStarted);
        minigameComplete?.Remove(OnMinigameComplete);
    }

    protected override void OnCloned(CloneContext context) => _stateHistory = new Stack<GameObject>();

    private void OnMinigameStarted() => canSwipe = false;

    private void OnMinigameComplete() => canSwipe = true;

    private bool IsPage(GameObject screen) => _slidingScreens.Contains(screen);

    private void SlidePages(GameObject current, GameObject newState)
    {
        Log("Transitioning Sliding Screens");
        switchingPages = true;
        var from = _slidingScreens.IndexOf(current);
        var to = _slidingScreens.IndexOf(newState);
        var d = from > to ? PageSlideDistance : -PageSlideDistance;
        var y = VerticalPosition(current);
        current.GetComponent<StateTransition>()?.Animate(new Vector2(0, y), new Vector2(d, y), time, null, slideCurve);
        var incoming = new Vector2(-d, VerticalPosition(newState));
        AnimateOrFinish(newState, incoming, new Vector2(0, y), time, () =>
        {
            base.ChangeState(newState);
            switchingPages = false;
        });
    }

    private void SlideSettingsIn(GameObject settings)
    {
        Log("Transitioning Settings Screen");
        canChangeScreens = false;
        switchingPages = true;
        AnimateOrFinish(settings, new Vector2(0, SettingsSlideDistance), Vector2.Zero, SettingsSlideSeconds, () => FinishSettingsSlide(settings));
    }

    private void SlideSettingsOut(GameObject settings, GameObject page)
    {
        canChangeScreens = false;
        switchingPages = true;
        AnimateOrFinish(settings, Vector2.Zero, new Vector2(0, SettingsSlideDistance), SettingsSlideSeconds, () => FinishSettingsSlide(page));
        page.GetComponent<StateTransition>()?.ResetObj();
    }

    private void FinishSettingsSlide(GameObject newState)
    {
        base.ChangeState(newState);
        canChangeScreens = true;
        switchingPages = false;
    }

    /// <summary>Slides screen, ending in finish; a screen that cannot slide (no transition, no targets) finishes at once rather than leave the machine sliding for ever.</summary>
    private void AnimateOrFinish(GameObject screen, Vector2 start, Vector2 end, float duration, Action finish)
    {
        if (screen.GetComponent<StateTransition>() is { HasTargets: true } transition)
        {
            transition.Animate(start, end, duration, finish, slideCurve);
            return;
        }
        DebugDev.LogError($"{screen.name} has no state transition with targets, so it cannot slide", this);
        finish();
    }

    private static float VerticalPosition(GameObject screen) =>
        screen.transform is RectTransform rect ? rect.anchoredPosition.Y : screen.transform.localPosition.Y;

    /// <summary>Canvas units to window pixels: the canvas is scaled to fit the window whole and centred.</summary>
    private Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var scale = MathF.Min(Screen.width / Canvas.ReferenceResolution.X, Screen.height / Canvas.ReferenceResolution.Y);
        var offset = new Vector2(Screen.width, Screen.height) / 2f - Canvas.ReferenceResolution * scale / 2f;
        return offset + canvasPoint * scale;
    }
}
