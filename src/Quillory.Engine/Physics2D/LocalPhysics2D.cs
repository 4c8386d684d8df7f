namespace Quillory.Engine.Physics2D;

/// <summary>
/// Gives the objects below it (and on it) a physics scene of their own, apart from their engine
/// scene's, e.g. a minigame's play field. In <see cref="SimulationMode2D.Script"/> mode nothing
/// steps it but <see cref="PhysicsScene2D.Simulate"/>. Objects join the scene of the nearest such
/// ancestor at the moment their first physics component is enabled.
/// </summary>
public sealed class LocalPhysics2D : Component
{
    private PhysicsScene2D? _scene;
    private SimulationMode2D _simulationMode;

    /// <summary>Read when the scene is made (on first use).</summary>
    public PhysicsSettings2D settings { get; set; } = new();

    public SimulationMode2D simulationMode
    {
        get => _simulationMode;
        set
        {
            _simulationMode = value;
            if (_scene is not null)
                _scene.simulationMode = value;
        }
    }

    public PhysicsScene2D physicsScene => _scene ??= World.Physics2D.CreateScene(settings, _simulationMode);

    protected override void OnDestroy()
    {
        if (_scene is not null)
            World.Physics2D.DestroyScene(_scene);
    }

    protected override void OnCloned(CloneContext context) => _scene = null;
}
