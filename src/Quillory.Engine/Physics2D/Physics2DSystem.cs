using Quillory.Engine.Hosting;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// The physics of one engine world: a default physics scene per engine scene, created when its first
/// physics component is enabled, plus scenes made explicitly (<see cref="LocalPhysics2D"/>). Each frame
/// it steps every scene in <see cref="SimulationMode2D.FrameLoop"/> mode by the scaled frame time.
/// </summary>
public sealed class Physics2DSystem : IFrameSystem
{
    private readonly IEngineLog _log;
    private readonly Dictionary<Scene, PhysicsScene2D> _defaults = [];
    private readonly List<PhysicsScene2D> _scenes = [];
    private readonly List<PhysicsScene2D> _ticking = [];
    private readonly Dictionary<GameObject, PhysicsObject2D> _objects = new(ReferenceEqualityComparer.Instance);

    internal Physics2DSystem(IEngineLog log) => _log = log;

    /// <summary>Settings of default scenes created from now on.</summary>
    public PhysicsSettings2D settings { get; set; } = new();

    /// <summary>The default physics scene of an engine scene.</summary>
    public PhysicsScene2D GetScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_defaults.TryGetValue(scene, out var physics))
        {
            physics = CreateScene(settings);
            _defaults.Add(scene, physics);
        }
        return physics;
    }

    /// <summary>A physics scene of its own, e.g. for a minigame's play field stepped by its own clock.</summary>
    public PhysicsScene2D CreateScene(PhysicsSettings2D? sceneSettings = null, SimulationMode2D simulationMode = SimulationMode2D.FrameLoop)
    {
        var world = new PhysicsWorld2D(e => _log.Error("Exception in a physics callback", e), sceneSettings ?? settings);
        var physics = new PhysicsScene2D(world, simulationMode);
        _scenes.Add(physics);
        return physics;
    }

    /// <summary>Stops stepping a scene made by <see cref="CreateScene"/>.</summary>
    public void DestroyScene(PhysicsScene2D scene) => _scenes.Remove(scene);

    public void Tick(FrameClock clock)
    {
        DropUnloadedDefaults();
        _ticking.AddRange(_scenes);
        try
        {
            foreach (var scene in _ticking)
            {
                if (scene.simulationMode == SimulationMode2D.FrameLoop && _scenes.Contains(scene))
                    scene.Simulate(clock.deltaTime);
            }
        }
        finally
        {
            _ticking.Clear();
        }
    }

    /// <summary>The body of a game object, made in the physics scene it belongs to when it has none yet.</summary>
    internal PhysicsObject2D Bind(GameObject gameObject)
    {
        if (_objects.TryGetValue(gameObject, out var item))
            return item;
        var scene = gameObject.GetComponentInParent<LocalPhysics2D>()?.physicsScene
            ?? GetScene(gameObject.scene ?? throw new InvalidOperationException($"'{gameObject.name}' is in no scene"));
        item = scene.Add(gameObject);
        _objects.Add(gameObject, item);
        return item;
    }

    /// <summary>Takes the body out of its world once no enabled physics component uses it.</summary>
    internal void ReleaseIfEmpty(PhysicsObject2D item)
    {
        if (!item.IsEmpty)
            return;
        _objects.Remove(item.GameObject);
        item.Scene.Remove(item);
    }

    private void DropUnloadedDefaults()
    {
        List<Scene>? unloaded = null;
        foreach (var (scene, physics) in _defaults)
        {
            if (!scene.isLoaded && physics.objectCount == 0)
                (unloaded ??= []).Add(scene);
        }
        if (unloaded is null)
            return;
        foreach (var scene in unloaded)
        {
            _scenes.Remove(_defaults[scene]);
            _defaults.Remove(scene);
        }
    }
}
