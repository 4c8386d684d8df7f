/*
 * Checks how PhysicsWorld2D turns frame time into fixed steps, moves bodies by type, resolves
 * solid contacts and guards its own stepping. The expected numbers rest on default settings of
 * 0.02 s per step and a downward gravity of 9.81. The motion tests build a bare world and ignore
 * callback errors, while the tests that need triggers go through PhysicsFixture. FallingWorld
 * supplies identical worlds, so two runs can be compared bit for bit.
 */
using System.Numerics;
using Quillory.Engine.Physics2D;

namespace Quillory.Engine.Tests.Physics2D;

public class PhysicsWorldTests
{
    /// <summary>
    /// Each split adds up to 1 s, which is 50 steps of 0.02 s. The pieces include frames shorter
    /// than a step (0.001) and frames holding many steps (0.5), so leftover time has to carry over
    /// between calls.
    /// </summary>
    public static TheoryData<float[]> FrameSplits() => new()
    {
        { Enumerable.Repeat(1f / 60f, 60).ToArray() },
        { Enumerable.Repeat(1f / 7f, 7).ToArray() },
        { [0.5f, 0.5f] },
        { [0.013f, 0.2f, 0.001f, 0.086f, 0.3f, 0.15f, 0.25f] },
    };

    [Theory]
    [MemberData(nameof(FrameSplits))]
    public void The_world_advances_in_fixed_steps_whatever_the_frame_times(float[] frames)
    {
        // The reference gets exactly one step per call. Both worlds then do the same float
        // operations in the same order, which is why position and velocity can be compared without
        // a tolerance.
        var reference = FallingWorld(out var referenceBody);
        for (var i = 0; i < 50; i++)
            reference.Step(0.02f);
        var world = FallingWorld(out var body);

        foreach (var frame in frames)
            world.Step(frame);

        Assert.Equal(50, world.StepCount);
        Assert.Equal(referenceBody.Position, body.Position);
        Assert.Equal(referenceBody.Velocity, body.Velocity);
        // Semi-implicit Euler over n steps of h: y = g h² n (n + 1) / 2.
        Assert.Equal(-9.81f * 0.02f * 0.02f * 50 * 51 / 2f, body.Position.Y, 3);
    }

    [Fact]
    public void A_long_stall_runs_at_most_the_step_limit_and_drops_the_rest()
    {
        var world = new PhysicsWorld2D(_ => { }, new PhysicsSettings2D { MaxStepsPerCall = 16 });

        // One second asks for 50 steps, but 16 run and the remaining time is discarded. The next
        // 0.015 s is therefore less than a step and runs nothing; another 0.005 s completes 0.02 s
        // and gives step 17. Had the backlog been kept, the second call would already have
        // stepped.
        world.Step(1f);
        Assert.Equal(16, world.StepCount);
        world.Step(0.015f);
        Assert.Equal(16, world.StepCount);
        world.Step(0.005f);
        Assert.Equal(17, world.StepCount);
    }

    [Theory]
    [InlineData(BodyType.Dynamic, 1f, 0f, 0f, 0f, -5.0031f)]
    [InlineData(BodyType.Dynamic, 2f, 0f, 0f, 0f, -10.0062f)]
    [InlineData(BodyType.Dynamic, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(BodyType.Kinematic, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(BodyType.Static, 1f, 1f, 1f, 0f, 0f)]
    public void Bodies_move_by_their_type_velocity_and_gravity_scale(BodyType type, float gravityScale, float vx, float vy, float x, float y)
    {
        var world = new PhysicsWorld2D(_ => { });
        var body = world.CreateBody(type, Vector2.Zero);
        body.GravityScale = gravityScale;
        body.Velocity = new Vector2(vx, vy);

        // After 50 steps gravity alone gives 9.81 × 0.0004 × 1275 = 5.0031 down, and twice that at
        // scale 2. A kinematic body follows its velocity but ignores gravity; a static one ignores
        // both.
        for (var i = 0; i < 50; i++)
            world.Step(0.02f);

        Assert.Equal(x, body.Position.X, 3);
        Assert.Equal(y, body.Position.Y, 3);
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("circle", 0.25f)]
    public void A_falling_body_comes_to_rest_on_a_solid_floor_and_keeps_sliding_along_it(string shape, float restingHeight)
    {
        var world = new PhysicsWorld2D(_ => { });
        world.CreateBody(BodyType.Static, new Vector2(0f, -0.5f)).AddBox(new Vector2(100f, 1f));
        var body = world.CreateBody(BodyType.Dynamic, new Vector2(0f, 4f));
        body.Velocity = new Vector2(1f, 0f);
        if (shape == "box")
            body.AddBox(new Vector2(1f, 1f));
        else
            body.AddCircle(0.25f);

        // 200 steps are 4 s, so a sideways speed of 1 must end at x = 4: the floor contact takes
        // away the downward speed but applies no friction. The resting height is half the box, or
        // the circle's radius.
        for (var i = 0; i < 200; i++)
            world.Step(0.02f);

        Assert.Equal(restingHeight, body.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(1f, body.Velocity.X);
        Assert.Equal(4f, body.Position.X, 3);
    }

    [Fact]
    public void A_body_moving_into_a_kinematic_wall_stops_at_its_face()
    {
        // Without gravity the motion stays on the x axis. The wall's near face is at 3 - 0.5 =
        // 2.5, so a circle of radius 0.5 must stop with its centre at 2, although 2 s at speed 5
        // would carry it to 10.
        var world = new PhysicsWorld2D(_ => { }, new PhysicsSettings2D { Gravity = Vector2.Zero });
        world.CreateBody(BodyType.Kinematic, new Vector2(3f, 0f)).AddBox(new Vector2(1f, 10f));
        var body = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        body.AddCircle(0.5f);
        body.Velocity = new Vector2(5f, 0f);

        for (var i = 0; i < 100; i++)
            world.Step(0.02f);

        Assert.Equal(2f, body.Position.X, 4);
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void Stepping_from_a_callback_is_refused()
    {
        var fixture = new PhysicsFixture();
        fixture.Coin("coin", new Vector2(0f, 1f));
        // The nested Step throws inside the callback, and the world hands that exception to the
        // error callback instead of letting it escape from Run.
        fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f)).TriggerEntered += _ => fixture.World.Step(0.02f);

        fixture.Run(1f);

        Assert.IsType<InvalidOperationException>(Assert.Single(fixture.Errors));
    }

    [Fact]
    public void Stepping_a_settled_world_with_open_overlaps_allocates_nothing()
    {
        var fixture = new PhysicsFixture();
        fixture.Floor(top: 0f);
        fixture.Catcher(new Vector2(0f, 0.5f), new Vector2(40f, 1f));
        // The coins stand one unit apart from x = -10 to 9, so they do not touch, and they start
        // at different heights. Three seconds is enough for the highest, at 3.9, to land and lie
        // still inside the catcher.
        for (var i = 0; i < 20; i++)
            fixture.Coin($"coin{i}", new Vector2(i - 10f, 2f + i * 0.1f));
        fixture.Run(3f);

        // The least of three slices: a steady cost shows in each, while the runtime's own one-off work on this
        // thread (a method promoted to its optimised code under a loaded machine) lands in one at most.
        var allocated = Enumerable.Range(0, 3).Min(_ =>
        {
            // The counter covers this thread alone, so tests running in parallel do not disturb
            // it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            fixture.Run(1f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        // 20 coins with one enter on both sides make 40 entries. No exit was logged, so the
        // overlaps were still open while the allocation was measured.
        Assert.Equal(40, fixture.Events.Count);
    }

    private static PhysicsWorld2D FallingWorld(out Body2D body)
    {
        // A 0.5 s frame needs 25 steps in one call; the raised limit keeps the stall rule from
        // dropping any of them.
        var world = new PhysicsWorld2D(_ => { }, new PhysicsSettings2D { MaxStepsPerCall = 100 });
        body = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        body.AddCircle(0.5f);
        return world;
    }
}
