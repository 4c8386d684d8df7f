/*
 * Runs a ParticleEmitter on a UI canvas in a headless host and checks how particles are placed,
 * moved, faded, limited and timed. Each test gets a canvas and emitter from the Emitter helper,
 * emits, advances the host's clock, and then reads the render commands or aliveCount. The styles
 * derive from Still and override only what the test is about.
 */
using System.Numerics;
using Quillory.Engine.Particles;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tests.UI;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// Equal minimum and maximum values take chance out of life, speed and size: a particle stays
    /// put and lives for 1 s.
    /// </summary>
    private static readonly ParticleStyle Still = new()
    {
        LifetimeMin = 1f,
        LifetimeMax = 1f,
        SpeedMin = 0f,
        SpeedMax = 0f,
        Gravity = Vector2.Zero,
        SizeMin = 10f,
        SizeMax = 10f,
        FadeFrom = 0.5f,
    };

    private static (UiFixture Ui, ParticleEmitter Emitter) Emitter(ParticleStyle style)
    {
        var ui = new UiFixture();
        var node = new GameObject("Sparks", ui.Canvas);
        // A 200 by 200 square centred on (200, 300), so its corner lies at (100, 200). Emit
        // positions count from that corner.
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(200, 200), new Vector2(200, 300));
        var emitter = node.AddComponent<ParticleEmitter>(e => e.style = style);
        // A fixed seed makes the emitter's random choices the same on each run.
        emitter.Seed(7);
        ui.Host.Step();
        return (ui, emitter);
    }

    [Fact]
    public void A_burst_draws_from_the_emitters_corner_fades_out_and_leaves_nothing_behind()
    {
        var (ui, emitter) = Emitter(Still);
        emitter.Emit(3, new Vector2(20, 30));

        var first = ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Polygon || c.Kind == DrawKind.Rect).ToList();
        Assert.Equal(3, first.Count);
        // The emitter's rectangle starts at (100, 200); the particle is centred 20, 30 inside it.
        Assert.All(first, c => Assert.Equal(new Vector2(120, 230), Centre(c)));
        Assert.All(first, c => Assert.Equal(1f, c.Color.a, 3));

        // Fading starts at 0.5 of the 1 s life, so at 0.75 s a linear fade is half done, with
        // alpha near 0.5. The range leaves room for frame steps.
        ui.Host.Advance(0.75);
        var late = ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Polygon || c.Kind == DrawKind.Rect).ToList();
        Assert.All(late, c => Assert.InRange(c.Color.a, 0.3f, 0.7f));

        // The total is now 1.05 s, just past the lifetime.
        ui.Host.Advance(0.3);
        Assert.Equal(0, emitter.aliveCount);
        Assert.DoesNotContain(ui.Host.Render().Commands, c => c.Kind is DrawKind.Polygon or DrawKind.Rect);
    }

    [Fact]
    public void Gravity_bends_a_sideways_throw_downwards()
    {
        var (ui, emitter) = Emitter(Still with { SpeedMin = 100f, SpeedMax = 100f, AngleDegrees = 0f, SpreadDegrees = 0f, Gravity = new Vector2(0, 400), Shape = ParticleShape.Circle });
        emitter.Emit(1, Vector2.Zero);

        ui.Host.Advance(0.5);
        var disc = ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Circle);

        // After 0.5 s the throw has covered 100 × 0.5 = 50 sideways and ½ × 400 × 0.5² = 50
        // downwards. The 100 and 200 subtracted are the emitter's corner, and Y has the wider
        // range because stepping adds up gravity less exactly than constant speed.
        Assert.InRange(disc.Position.X - 100, 48f, 52f);
        Assert.InRange(disc.Position.Y - 200, 45f, 55f);
    }

    [Fact]
    public void The_pool_drops_what_does_not_fit_and_a_stream_keeps_its_rate()
    {
        var (ui, emitter) = Emitter(Still with { LifetimeMin = 10f, LifetimeMax = 10f });
        emitter.capacity = 4;
        emitter.Emit(10, Vector2.Zero);
        Assert.Equal(4, emitter.aliveCount);

        emitter.Clear();
        emitter.capacity = 1000;
        emitter.rate = 30f;
        // 120 frames make 2 s, so 30 per second gives about 60. The 10 s lifetime and the capacity
        // of 1000 ensure that none expire or are dropped meanwhile.
        ui.Host.StepFrames(120);
        Assert.InRange(emitter.aliveCount, 59, 61);
    }

    [Fact]
    public void Unscaled_emitters_keep_moving_while_the_game_is_paused()
    {
        var (ui, emitter) = Emitter(Still);
        ui.Host.Time.timeScale = 0f;
        emitter.Emit(1, Vector2.Zero);
        // 1.1 s would outlast the 1 s lifetime, so the particle survives only because scaled time
        // stands still. The same advance on unscaled time ends it.
        ui.Host.Advance(1.1);
        Assert.Equal(1, emitter.aliveCount);

        emitter.useUnscaledTime = true;
        ui.Host.Advance(1.1);
        Assert.Equal(0, emitter.aliveCount);
    }

    /// <summary>
    /// Shapes with points are centred on the average of their corners; a command without points
    /// falls back to its rectangle.
    /// </summary>
    private static Vector2 Centre(DrawCommand c) => c.Points is { Count: > 0 } points
        ? points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / points.Count
        : c.Rect.center;
}
