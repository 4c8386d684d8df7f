/*
 * Checks that physics bodies and trigger events follow their game objects through falling,
 * destruction, deactivation, copying, scaling and pausing. Tests place objects with Coin and
 * Catcher, advance the host, and compare the shared _events list, where TriggerLog writes
 * "self+other" on entering and "self-other" on leaving, so the order of both sides' calls shows
 * too. Game objects use screen axes with Y pointing down, while the bodies in Physics.world have Y
 * pointing up.
 */
using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Physics2D;
using EngineScene = Quillory.Engine.Scene;

namespace Quillory.Engine.Tests.Physics2D;

/// <summary>A play field in a headless scene: coins with falling bodies, and a catcher whose trigger area has no body of its own.</summary>
public sealed class PhysicsComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    private EngineScene _scene = null!;

    /// <summary>
    /// _scene is filled in by the load callback, which is why the field can start as null! and
    /// still be used by the tests.
    /// </summary>
    public PhysicsComponentTests() => _host.LoadScene("Field", scene => _scene = scene);

    public void Dispose() => _host.Dispose();

    private PhysicsScene2D Physics => _host.World.Physics2D.GetScene(_scene);

    /// <summary>
    /// A coin under a parent with LocalPhysics2D joins that field's own physics scene; without a
    /// parent it lands in the one that Physics returns.
    /// </summary>
    private GameObject Coin(string name, Vector3 position, float gravityScale = 1f, GameObject? parent = null)
    {
        var coin = parent is null ? _scene.CreateGameObject(name) : new GameObject(name, parent);
        coin.transform.position = position;
        coin.AddComponent<Rigidbody2D>(r => r.gravityScale = gravityScale);
        coin.AddComponent<CircleCollider2D>(c => c.radius = 0.25f);
        coin.AddComponent<TriggerLog>(l => l.Events = _events);
        return coin;
    }

    private GameObject Catcher(Vector3 position, bool catches = false, GameObject? parent = null)
    {
        var catcher = parent is null ? _scene.CreateGameObject("catcher") : new GameObject("catcher", parent);
        catcher.transform.position = position;
        // The box is centred on the object: at Y 5 it spans 4.5 to 5.5, and X from -2 to 2. A coin
        // of radius 0.25 therefore touches it between Y 4.25 and 5.75.
        catcher.AddComponent<BoxCollider2D>(b => (b.size, b.isTrigger) = (new Vector2(4f, 1f), true));
        catcher.AddComponent<TriggerLog>(l => (l.Events, l.DestroysWhatEnters) = (_events, catches));
        return catcher;
    }

    [Fact]
    public void A_falling_coin_moves_down_the_screen_and_enters_and_leaves_a_trigger_once_on_both_sides()
    {
        var coin = Coin("coin", Vector3.Zero);
        Catcher(new Vector3(0f, 5f, 0f));

        _host.Advance(0.5);
        Assert.Empty(_events);
        // Half a second of falling at about 9.8 gives a distance near 1.2 and a speed near 4.9,
        // both positive because Y grows downwards. The catcher is still out of reach.
        Assert.InRange(coin.transform.position.Y, 1f, 1.5f);
        Assert.InRange(coin.GetComponent<Rigidbody2D>()!.velocity.Y, 4.5f, 5.2f);

        _host.Advance(1.5);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], _events);
        Assert.True(coin.transform.position.Y > 6f);
        Assert.Equal(0f, coin.transform.position.X);
    }

    [Fact]
    public void A_coin_destroyed_on_the_catch_leaves_the_world_with_one_exit_and_is_never_caught_again()
    {
        var coin = Coin("coin", Vector3.Zero);
        Catcher(new Vector3(0f, 5f, 0f), catches: true);
        // The catcher counts as an object although it has no Rigidbody2D.
        Assert.Equal(2, Physics.objectCount);

        _host.Advance(3);

        Assert.True(coin.isDestroyed);
        // The destroyed coin logs no exit of its own; only the surviving catcher does.
        Assert.Equal(["coin+catcher", "catcher+coin", "catcher-coin"], _events);
        Assert.Equal(1, Physics.objectCount);
        Assert.Single(Physics.world.Bodies);
    }

    [Fact]
    public void Deactivating_takes_an_object_out_of_the_world_and_activating_puts_it_back()
    {
        var coin = Coin("coin", new Vector3(0f, 5f, 0f), gravityScale: 0f);
        Catcher(new Vector3(0f, 5f, 0f));
        _host.Advance(0.1);

        // Without gravity the coin rests inside the trigger, so the exit and the second enter can
        // come only from switching it off and on. While inactive it logs no exit, and on its
        // return the catcher is told first.
        coin.SetActive(false);
        Assert.Equal(1, Physics.objectCount);
        coin.SetActive(true);
        _host.Advance(0.1);

        Assert.Equal(["coin+catcher", "catcher+coin", "catcher-coin", "catcher+coin", "coin+catcher"], _events);
    }

    [Fact]
    public void Turning_off_the_trigger_collider_alone_ends_the_overlap_and_keeps_the_body()
    {
        var coin = Coin("coin", new Vector3(0f, 5f, 0f), gravityScale: 0f);
        var catcher = Catcher(new Vector3(0f, 5f, 0f));
        _host.Advance(0.1);

        catcher.GetComponent<BoxCollider2D>()!.enabled = false;
        // Both colliders go off, yet the two objects stay active, so both sides log the exit. The
        // catcher then has nothing left in the world, while the coin keeps a body without shapes
        // through its Rigidbody2D.
        coin.GetComponent<CircleCollider2D>()!.enabled = false;
        _host.Advance(0.1);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], _events);
        Assert.Equal(1, Physics.objectCount);
        Assert.Empty(Physics.world.Bodies.Single().Shapes);
    }

    [Fact]
    public void A_copy_placed_by_the_game_starts_where_it_was_put_and_moves_by_its_own_velocity_in_screen_axes()
    {
        var template = Coin("coin", Vector3.Zero, gravityScale: 0f);
        // An inactive template stays out of the physics world, so the object count of 1 below is
        // the copy alone.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        // The copy is already active when it is moved, so its body has to follow the new position.
        // From (2, -1) at velocity (-1, 3), one second leads to (1, 2), and Z stays at 7.
        copy.transform.localPosition = new Vector3(2f, -1f, 7f);
        copy.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-1f, 3f);
        _host.Advance(1);

        Assert.Equal(1, Physics.objectCount);
        var position = copy.transform.position;
        Assert.Equal(1f, position.X, 2);
        Assert.Equal(2f, position.Y, 2);
        Assert.Equal(7f, position.Z);
        // The same point with Y negated, as the physics world has Y pointing up.
        Assert.Equal(new Vector2(1f, -2f), Physics.world.Bodies.Single().Position, new VectorComparer(0.02f));
        Assert.Equal(Vector3.Zero, template.transform.position);
    }

    [Fact]
    public void A_scaled_trigger_catches_what_its_unscaled_size_would_miss()
    {
        Coin("coin", new Vector3(3f, 0f, 0f));
        var catcher = Catcher(new Vector3(0f, 5f, 0f));
        // Unscaled, the box ends at X 2 and the coin's edge at 2.75 would miss it. Doubled in
        // width, it reaches X 4.
        catcher.transform.localScale = new Vector3(2f, 1f, 1f);

        _host.Advance(2);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], _events);
    }

    [Fact]
    public void A_paused_clock_freezes_the_scene_and_a_scripted_play_field_moves_only_when_simulated()
    {
        var coin = Coin("coin", Vector3.Zero);
        var field = _scene.CreateGameObject("Field");
        // Objects created under this field belong to its own physics scene, and in Script mode the
        // host's clock does not step that scene.
        var local = field.AddComponent<LocalPhysics2D>(l => l.simulationMode = SimulationMode2D.Script);
        var fieldCoin = Coin("fieldCoin", Vector3.Zero, parent: field);
        Catcher(new Vector3(0f, 2f, 0f), parent: field);

        _host.Time.timeScale = 0f;
        _host.Advance(1);
        Assert.Equal(Vector3.Zero, coin.transform.position);
        _host.Time.timeScale = 1f;
        _host.Advance(1);

        Assert.True(coin.transform.position.Y > 4f);
        Assert.Equal(Vector3.Zero, fieldCoin.transform.position);
        // The shared scene holds only the first coin; the field's scene holds its coin and the
        // catcher.
        Assert.Equal((1, 2), (Physics.objectCount, local.physicsScene.objectCount));
        Assert.Empty(_events);

        // 50 steps of 0.02 s make one second, a fall of about 4.9. That carries the coin past the
        // catcher at Y 2, which it leaves at 2.75.
        for (var i = 0; i < 50; i++)
            local.physicsScene.Simulate(0.02f);

        Assert.True(fieldCoin.transform.position.Y > 4f);
        Assert.Equal(["fieldCoin+catcher", "catcher+fieldCoin", "fieldCoin-catcher", "catcher-fieldCoin"], _events);
    }

    [Fact]
    public void Destroying_a_play_field_takes_its_objects_and_its_scene_away()
    {
        var field = _scene.CreateGameObject("Field");
        var local = field.AddComponent<LocalPhysics2D>();
        Coin("fieldCoin", Vector3.Zero, parent: field);
        _host.Step();
        // Taken before the field is destroyed, so the scene can still be inspected afterwards.
        var scene = local.physicsScene;

        EngineObject.Destroy(field);
        _host.Advance(1);

        Assert.Equal(0, scene.objectCount);
        Assert.Empty(scene.world.Bodies);
        // A scene that was still being stepped would raise this count during the next second.
        var steps = scene.world.StepCount;
        _host.Advance(1);
        Assert.Equal(steps, scene.world.StepCount);
    }

    private sealed class TriggerLog : Component, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        /// <summary>
        /// Must be set in the AddComponent callback, as Coin and Catcher do; the handlers use it
        /// without a null check.
        /// </summary>
        public List<string> Events = null!;
        public bool DestroysWhatEnters;

        public void OnTriggerEnter2D(Collider2D other)
        {
            Events.Add($"{name}+{other.name}");
            // The enter is logged first, so it stands ahead of the exit that the destruction
            // brings about.
            if (DestroysWhatEnters)
                Destroy(other.gameObject);
        }

        public void OnTriggerExit2D(Collider2D other) => Events.Add($"{name}-{other.name}");
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
