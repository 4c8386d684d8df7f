namespace Quillory.Engine.Physics2D;

/// <summary>
/// A physics world together with the game objects whose physics components live in it. Each step
/// first takes over positions the game gave the transforms, then simulates, then writes the moved
/// bodies back to their transforms. Stepped by the frame loop or only by <see cref="Simulate"/>.
/// </summary>
public sealed class PhysicsScene2D
{
    private readonly List<PhysicsObject2D> _objects = [];
    private readonly List<PhysicsObject2D> _stepping = [];

    internal PhysicsScene2D(PhysicsWorld2D world, SimulationMode2D simulationMode)
    {
        this.world = world;
        this.simulationMode = simulationMode;
    }

    /// <summary>The simulation itself: gravity, layer matrix, bodies (in physics axes, y up).</summary>
    public PhysicsWorld2D world { get; }

    public SimulationMode2D simulationMode { get; set; }

    /// <summary>Game objects with enabled physics components in this scene.</summary>
    public int objectCount => _objects.Count;

    /// <summary>Advances by deltaTime seconds in the world's fixed steps; trigger callbacks run inside.</summary>
    public void Simulate(float deltaTime)
    {
        _stepping.AddRange(_objects);
        try
        {
            foreach (var item in _stepping)
                item.PushTransform();
            world.Step(deltaTime);
            foreach (var item in _stepping)
            {
                if (item.Body.World is not null)
                    item.PullTransform();
            }
        }
        finally
        {
            _stepping.Clear();
        }
    }

    internal PhysicsObject2D Add(GameObject gameObject)
    {
        var item = new PhysicsObject2D(this, gameObject);
        _objects.Add(item);
        return item;
    }

    internal void Remove(PhysicsObject2D item)
    {
        _objects.Remove(item);
        world.RemoveBody(item.Body);
    }
}
