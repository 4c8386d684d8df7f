using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// A group of screens: each direct child of this object is a state, and exactly one of them is active
/// at a time. Changing state leaves the current child, enters the new one and records the move.
/// </summary>
public class StateMachine : Component
{
    /// <summary>The child entered when the machine starts; none leaves every child inactive.</summary>
    public GameObject? defaultState;

    /// <summary>Writes the machine's log lines; otherwise it is silent.</summary>
    public bool verbose;

    /// <summary>Changing to the current state leaves and enters it again instead of being ignored.</summary>
    public bool allowReentry;

    public UIEvent<GameObject> OnStateExited = new();

    public UIEvent<GameObject> OnStateEntered = new();

    public UIEvent OnFirstStateEntered = new();

    public UIEvent OnFirstStateExited = new();

    public UIEvent OnLastStateEntered = new();

    public UIEvent OnLastStateExited = new();

    private bool _atFirst;
    private bool _atLast;
    private bool _initialized;

    /// <summary>The active child, or none.</summary>
    public GameObject? currentState { get; private set; }

    public bool AtFirst => _atFirst;

    public bool AtLast => _atLast;

    /// <summary>Changes to state, a direct child; returns the new current state, or none when refused.</summary>
    public virtual GameObject? ChangeState(GameObject state)
    {
        ArgumentNullException.ThrowIfNull(state);
        EnsureInitialized();
        if (currentState is not null && !allowReentry && ReferenceEquals(state, currentState))
        {
            LogVerbose($"already in state {state.name}, change ignored");
            return null;
        }
        if (!ReferenceEquals(state.parent, gameObject))
        {
            LogVerbose($"{state.name} is not a state of this machine, change cancelled");
            return null;
        }
        Exit(false);
        Enter(state);
        RecordEntry(state);
        return currentState;
    }

    /// <summary>Changes to the direct child with this object name.</summary>
    public GameObject? ChangeState(string name)
    {
        foreach (var child in gameObject.children)
        {
            if (child.name == name)
                return ChangeState(child);
        }
        LogVerbose($"has no state named {name}");
        return null;
    }

    /// <summary>Leaves the current state without entering another; record asks for an exit transition.</summary>
    public void Exit(bool record)
    {
        if (currentState is not { } leaving)
            return;
        LogVerbose($"exiting state {leaving.name}");
        if (IsFirstChild(leaving))
            ToggleFirst();
        if (IsLastChild(leaving))
            ToggleLast();
        OnStateExited.Invoke(leaving);
        leaving.SetActive(false);
        currentState = null;
        if (record)
            ScreenTransitions.Recorder.RecordExitTransition();
    }

    /// <summary>Deactivates every child.</summary>
    public void Initialize()
    {
        _initialized = true;
        foreach (var child in gameObject.children.ToArray())
            child.SetActive(false);
    }

    /// <summary>Enters the default state, when there is one.</summary>
    public void StartMachine()
    {
        if (Application.isPlaying && defaultState is not null)
            ChangeState(defaultState.name);
    }

    protected override void Awake() => EnsureInitialized();

    protected override void Start() => StartMachine();

    /// <summary>A change asked for before the machine woke (its object still inactive) must not be undone when it wakes.</summary>
    private void EnsureInitialized()
    {
        if (!_initialized)
            Initialize();
    }

    private void Enter(GameObject state)
    {
        currentState = state;
        if (IsFirstChild(state))
            ToggleFirst();
        if (IsLastChild(state))
            ToggleLast();
        LogVerbose($"entering state {state.name}");
        OnStateEntered.Invoke(state);
        state.SetActive(true);
    }

    private static void RecordEntry(GameObject state)
    {
        var stateName = state.GetComponent<StateTransitionEventInfo>()?.StateName;
        if (string.IsNullOrEmpty(stateName) || stateName == "Lobby")
            return;
        ScreenTransitions.Recorder.RecordTransition(stateName == "Gameplay" ? ScreenTransitions.CurrentCardName() : stateName);
    }

    private bool IsFirstChild(GameObject state) => state.GetSiblingIndex() == 0;

    private bool IsLastChild(GameObject state) => state.GetSiblingIndex() == gameObject.childCount - 1;

    private void ToggleFirst()
    {
        _atFirst = !_atFirst;
        (_atFirst ? OnFirstStateEntered : OnFirstStateExited).Invoke();
    }

    private void ToggleLast()
    {
        _atLast = !_atLast;
        (_atLast ? OnLastStateEntered : OnLastStateExited).Invoke();
    }

    private void LogVerbose(string message)
    {
        if (verbose)
            DebugDev.Log($"[{gameObject.name}] {message}");
    }
}
