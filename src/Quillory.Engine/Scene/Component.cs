using System.Collections;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Platform;

namespace Quillory.Engine;

/// <summary>
/// Behaviour attached to a game object. Hooks, in order: Awake (once, the first time the object is
/// active in a loaded scene), OnEnable (each time it becomes active and enabled), Start (once, before
/// its first Update), Update and LateUpdate (each frame while active and enabled), OnDisable, and
/// OnDestroy (only if it woke). The world is reached through <see cref="World"/>, <see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Application"/> and <see cref="SceneManager"/>, never through statics.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private List<Coroutine>? _coroutines;

    internal ComponentState Stage { get; set; } = ComponentState.Created;

    internal bool HasStarted { get; set; }

    internal bool DestroyPending { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    /// <summary>True for the components the layout pass runs (fitters and groups).</summary>
    internal virtual bool drivesLayout => false;

    internal int LateUpdateSlot { get; set; } = -1;

    internal bool StartQueued { get; set; }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set => gameObject.name = value;
    }

    public override bool isDestroyed => Stage == ComponentState.Destroyed;

    /// <summary>The lifecycle stage; Destroying from the moment Destroy is asked for.</summary>
    public ComponentState State => DestroyPending && Stage != ComponentState.Destroyed ? ComponentState.Destroying : Stage;

    /// <summary>Turning this off stops Update and runs OnDisable; coroutines keep running (they stop when the object deactivates).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_gameObject is null || Stage is ComponentState.Created or ComponentState.Destroyed || !_gameObject.activeInHierarchy)
                return;
            if (value)
                Activation.Enable(this);
            else
                Activation.Disable(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool isActiveAndEnabled => Stage is ComponentState.Enabled or ComponentState.Started;

    /// <summary>The engine context this component runs in; throws while its object is in no scene.</summary>
    public EngineWorld World => _gameObject?.world
        ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' is in no scene, so it has no world");

    internal EngineWorld? WorldOrNull => _gameObject?.world;

    public FrameClock Time => World.Time;

    public InputState Input => World.Input;

    public Application Application => World.Application;

    public Screen Screen => World.Screen;

    public SceneManager SceneManager => World.SceneManager;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on components of active objects when the app gains or loses focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called on components of active objects when the app goes to or returns from the background.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called on components of active objects before the app quits and the scenes are torn down.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on a copy made by Instantiate after its fields were copied and references into the
    /// copied tree remapped, before it wakes; deep-copy any collections the copy must not share here.
    /// </summary>
    protected virtual void OnCloned(CloneContext context)
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    internal void InvokeOnCloned(CloneContext context) => OnCloned(context);

    /// <summary>Runs routine to its first yield now, then once per frame after Update. Needs an active object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_gameObject is not { activeInHierarchy: true } || isDestroyed)
        {
            var log = _gameObject?.world?.Log;
            log?.Error($"Coroutine couldn't be started because '{name}' is not active");
            return Coroutine.Finished();
        }
        var coroutine = World.Coroutines.Start(this, routine);
        if (coroutine.isRunning)
            (_coroutines ??= []).Add(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || !ReferenceEquals(coroutine.Owner, this))
            return;
        CoroutineScheduler.Stop(coroutine);
    }

    /// <summary>Stops the coroutine started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (_coroutines is null)
            return;
        foreach (var coroutine in _coroutines)
        {
            if (ReferenceEquals(coroutine.Routine, routine))
            {
                StopCoroutine(coroutine);
                return;
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (_coroutines is not { Count: > 0 })
            return;
        var running = _coroutines.ToArray();
        _coroutines.Clear();
        foreach (var coroutine in running)
            CoroutineScheduler.Stop(coroutine);
    }

    internal void ForgetCoroutine(Coroutine coroutine) => _coroutines?.Remove(coroutine);

    internal int RunningCoroutineCount => _coroutines?.Count ?? 0;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal void AttachTo(GameObject owner)
    {
        _gameObject = owner;
        OnAttached();
    }

    /// <summary>Engine components that must mark their object when attached (the canvas) do it here.</summary>
    internal virtual void OnAttached()
    {
    }

    internal void DetachFromObject() => _gameObject = null;

    /// <summary>Resets the engine's own bookkeeping on a member-wise copy.</summary>
    internal void ResetForClone()
    {
        _gameObject = null;
        _coroutines = null;
        Stage = ComponentState.Created;
        HasStarted = false;
        DestroyPending = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        StartQueued = false;
    }

    internal Component CloneMembers() => (Component)MemberwiseClone();
}
