namespace Quillory.Engine.Physics2D;

/// <summary>
/// Steps the <see cref="LocalPhysics2D"/> on its object itself, in whole fixed steps of its settings' length: the
/// frame time is banked and spent one step at a time, and <see cref="BeforeStep"/> runs before each, so what moves in
/// the field (bodies and anything driven from the hook) moves the same per second at any frame rate.
/// </summary>
public sealed class FixedStepField : Component
{
    private float _banked;

    /// <summary>Runs with the step length before each physics step.</summary>
    public event Action<float>? BeforeStep;

    /// <summary>False holds the field still (time is not banked).</summary>
    public bool running { get; set; } = true;

    public long stepCount { get; private set; }

    private LocalPhysics2D Physics => gameObject.GetComponent<LocalPhysics2D>()
        ?? throw new InvalidOperationException($"'{gameObject.name}' has no LocalPhysics2D for its field");

    protected override void Awake() => Physics.simulationMode = SimulationMode2D.Script;

    protected override void Update()
    {
        if (!running)
            return;
        var physics = Physics;
        var step = physics.settings.FixedTimeStep;
        if (step <= 0f)
            return;
        _banked = Math.Min(_banked + Time.deltaTime, step * physics.settings.MaxStepsPerCall);
        while (_banked >= step && !isDestroyed)
        {
            _banked -= step;
            BeforeStep?.Invoke(step);
            physics.physicsScene.Simulate(step);
            stepCount++;
        }
    }
}
