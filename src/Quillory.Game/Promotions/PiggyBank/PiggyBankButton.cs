/*
 * Init starts a cycle: StartNewTimer waits, WaitThenAsk asks, and returnGetFunction either starts
 * a flight or waits again. A flight ends by completing, by a screen change or by a tap. The first
 * two go through Missed, which starts the next wait; after a tap the wait starts when
 * MiniGameComplete fires. The static isPlayingAnimation blocks new waits during a flight, so it
 * has to be cleared before StartNewTimer is called.
 */
using System.Collections;
using System.Numerics;
using Orlix.Minigames;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// The flying pig: at random intervals it asks whether the bank smash may be offered and, if so, flies once across the
/// card screen or the scratch screen; a tap on it launches the bank smash. Every ending of a wait, a flight or a game
/// starts the next wait, so the pig keeps coming back for the run.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "When and where the pig flies is looks only.")]
public sealed class PiggyBankButton : MiniGameTrigger
{
    public const float FlightSeconds = 5f;

    private static readonly WorldLocal<bool> PlayingSlot = new();
    private static readonly WorldLocal<PiggyBankButton?> InstanceSlot = new();

    /// <summary>The scene's pig, if any.</summary>
    public static PiggyBankButton? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>A flight is under way.</summary>
    public static bool isPlayingAnimation { get => PlayingSlot.Value; set => PlayingSlot.Value = value; }

    public RectTransform? _bankButton;
    public RectTransform? _bankButtonSprite;
    /// <summary>
    /// Points are used in pairs, 0 with 1, 2 with 3 and so on, so their order matters and an odd
    /// last one is left out.
    /// </summary>
    public List<Vector2> MenuStartLocations = [];
    public List<Vector2> ScratchScreenLocations = [];
    public UiStateMachine? GameStates;
    public GameObject? cardScreen;
    public GameObject? scratchScreen;
    /// <summary>
    /// Tells a tapped pig from a missed one; while it is set, Missed starts no new wait.
    /// </summary>
    public bool _pigPressed;
    /// <summary>
    /// The shortest and longest wait in minutes, replaced in Init by the trigger's settings.
    /// </summary>
    public float _minWaitDuration = 3f;
    public float _maxWaitDuration = 5f;
    public Random random = Random.Shared;

    private ValueTween<float>? _flight;
    private Coroutine? _timer;

    public bool isFlying => _flight is not null;

    public override void Init(MiniGameController assignedMiniGameController, Trigger triggerSettings)
    {
        base.Init(assignedMiniGameController, triggerSettings);
        _minWaitDuration = triggerSettings.minTimeToShow;
        _maxWaitDuration = triggerSettings.maxTimeToShow;
        StartNewTimer();
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        GameStates?.OnStateEntered.AddListener(StopTweening);
        MiniGameController.MiniGameComplete.Add(StartNewTimer);
        _bankButton?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        GameStates?.OnStateEntered.RemoveListener(StopTweening);
        MiniGameController.MiniGameComplete.Remove(StartNewTimer);
        // The flag is static and would otherwise outlive a pig destroyed in mid-flight, blocking
        // later timers here and in PiggyBankController.
        isPlayingAnimation = false;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void StartNewTimer()
    {
        if (isPlayingAnimation)
            return;
        // Replaces a wait already running, so two timers never ask side by side.
        if (_timer is not null)
            StopCoroutine(_timer);
        _timer = StartCoroutine(WaitThenAsk());
    }

    private IEnumerator WaitThenAsk()
    {
        // A lower bound above the upper one is pulled down to it: 5 and 3 give a fixed 3 minutes.
        // With 3 and 5, a draw of 0.5 gives 4 minutes, or 240 seconds.
        var low = float.IsFinite(_minWaitDuration) ? Math.Max(0f, Math.Min(_minWaitDuration, _maxWaitDuration)) : 0f;
        var high = float.IsFinite(_maxWaitDuration) ? Math.Max(low, _maxWaitDuration) : low;
        yield return new WaitForSecondsRealtime((low + (float)random.NextDouble() * (high - low)) * 60f);
        // Cleared before asking, so a refusal that starts the next wait does not try to stop this
        // coroutine.
        _timer = null;
        DebugDev.Log("Timer Started");
        CallGetFunction();
    }

    public override void returnGetFunction(bool canShow)
    {
        if (canShow)
            StartPigMovement();
        else
            StartNewTimer();
    }

    public void StartPigMovement()
    {
        _pigPressed = false;
        if (isFlying)
            EndFlight();
        // The screen is looked up now, not when the wait began, because the player may have moved
        // on; any other screen gives null.
        var points = OnCardScreen() ? MenuStartLocations : OnScratchScreen() ? ScratchScreenLocations : null;
        if (points is not { Count: >= 2 } || _bankButton is null)
        {
            // Not a screen the pig flies over: it tries again later.
            DebugDev.Log("The pig stays: no flight over " + (GameStates?.currentState?.name ?? "no screen"));
            StartNewTimer();
            return;
        }
        _bankButton.gameObject.SetActive(true);
        // Set only after the early return above, whose StartNewTimer would do nothing if the flag
        // were already on.
        isPlayingAnimation = true;
        DebugDev.Log("The pig flies over " + GameStates!.currentState!.name);
        // The bound is rounded down to an even number: 5 points draw from 0 to 3, so the chosen
        // point always has a partner. An even index flies to the next point and an odd one to the
        // previous, so 2 goes to 3 and 3 goes to 2, giving each pair both directions.
        var start = random.Next(points.Count - points.Count % 2);
        var end = start % 2 == 0 ? start + 1 : start - 1;
        var from = points[start];
        var to = points[end];
        // Facing the way it flies: the picture is turned over when the flight goes leftwards from an odd point.
        if (_bankButtonSprite is not null)
            _bankButtonSprite.localScale = new Vector3(to.X < from.X ? -1f : 1f, 1f, 1f);
        // The middle point sits 60 units lower in Y than the midpoint: from (0, 100) to (400, 200)
        // it is (200, 90).
        var apex = (from + to) / 2f - new Vector2(0f, 60f);
        _flight = _bankButton.DOAnchorPath([from, apex, to], FlightSeconds);
        _flight.SetEase(Ease.Linear).OnComplete(() =>
        {
            // Cleared first so isFlying is already false when Missed starts the next wait.
            _flight = null;
            _bankButton.gameObject.SetActive(false);
            Missed();
        });
    }

    private bool OnCardScreen() => cardScreen is not null && ReferenceEquals(GameStates?.currentState, cardScreen);

    private bool OnScratchScreen() => scratchScreen is not null && ReferenceEquals(GameStates?.currentState, scratchScreen);

    /// <summary>Starts a flight after <paramref name="seconds"/>, once the screens have settled.</summary>
    public void StartPigMovementAfter(float seconds) => StartCoroutine(FlyAfter(seconds));

    private IEnumerator FlyAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StartPigMovement();
    }

    public void StopTweening(GameObject state)
    {
        // A tapped pig has already ended its flight, so the screen change that follows does not
        // count as a miss.
        if (!isFlying)
            return;
        DebugDev.Log("The pig's flight ends: the screen changed to " + state?.name);
        EndFlight();
        Missed();
    }

    private void EndFlight()
    {
        _flight?.Kill();
        _flight = null;
        _bankButton?.gameObject.SetActive(false);
        isPlayingAnimation = false;
    }

    private void Missed()
    {
        if (_pigPressed)
            return;
        // Must come before StartNewTimer, which returns at once while the flag is set.
        isPlayingAnimation = false;
        StartNewTimer();
    }

    public void PigHit()
    {
        // Starts no wait itself; the next one comes with MiniGameComplete.
        _pigPressed = true;
        EndFlight();
    }

    public override void LaunchMiniGame()
    {
        // The pig is taken down before the game opens, so a screen change during the launch finds
        // no flight to end.
        PigHit();
        base.LaunchMiniGame();
    }
}
