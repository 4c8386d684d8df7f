/*
 * Checks trigger callbacks over whole runs: an enter when an overlap begins and an exit when it
 * ends, reported to both shapes. The tests place coins and a catcher through PhysicsFixture, run
 * the world and compare its event log in order. In the expected logs the coin, created first, is
 * told before the catcher. Several tests remove bodies or shapes in the middle of reporting, where
 * enters and exits must still pair up.
 */
using System.Numerics;
using Quillory.Engine.Physics2D;

namespace Quillory.Engine.Tests.Physics2D;

public class TriggerTests
{
    [Fact]
    public void A_coin_falling_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 5f));
        var catcher = fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f));
        var seenOthers = new List<Shape2D>();
        catcher.TriggerEntered += seenOthers.Add;

        // The catcher spans y -0.25 to 0.25, so a coin of radius 0.25 overlaps it while its centre
        // is between 0.5 and -0.5. Two seconds of falling cover far more than the 5.5 units needed
        // to leave it again.
        fixture.Run(2f);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], fixture.Events);
        // The handler receives the other shape, not the one it was added to.
        Assert.Same(coin, Assert.Single(seenOthers));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_coin_resting_inside_a_trigger_enters_once_and_never_exits()
    {
        var fixture = new PhysicsFixture();
        fixture.Coin("coin", new Vector2(0f, 3f));
        fixture.Floor(top: 0f);
        fixture.Catcher(new Vector2(0f, 0.5f), new Vector2(2f, 1f));

        // The coin comes to rest with its centre at 0.25, inside the catcher's span of 0 to 1, so
        // the overlap stays open over many steps without being reported again.
        fixture.Run(5f);

        Assert.Equal(["coin+catcher", "catcher+coin"], fixture.Events);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("catcher")]
    public void A_coin_removed_by_a_trigger_callback_reports_one_exit_and_leaves_the_world(string remover)
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 5f));
        var catcher = fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f));
        (remover == "coin" ? coin : catcher).TriggerEntered += _ => fixture.World.RemoveBody(coin.Body);

        // The removal happens while the enter is being reported. Even when the coin's own handler
        // removes it, the catcher still gets its enter, and both exits come after that.
        fixture.Run(3f);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], fixture.Events);
        Assert.Null(coin.Body.World);
        Assert.DoesNotContain(coin.Body, fixture.World.Bodies);
        Assert.Empty(fixture.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_one_shape_ends_its_overlaps_with_exits_and_leaves_the_body_and_its_other_shapes(bool fromCallback)
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 0.1f));
        // Without gravity the coin hovers at 0.1, inside both trigger shapes, so an exit can come
        // from the removal alone.
        coin.Body.GravityScale = 0f;
        var catcher = fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f));
        // The rim sits on the catcher's body and shares its tag, so its events read the same in
        // the log. Catcher watches just the shape it makes, hence the extra Watch.
        var rim = fixture.Watch(catcher.Body.AddBox(new Vector2(3f, 0.2f), isTrigger: true));
        if (fromCallback)
            catcher.TriggerEntered += _ => catcher.Body.RemoveShape(catcher);
        fixture.Run(0.1f);
        if (!fromCallback)
            catcher.Body.RemoveShape(catcher);
        fixture.Run(0.5f);

        // Two enter pairs, one for each trigger shape, but one exit pair: the overlap with the rim
        // is still open at the end. Removal from inside the callback must not overtake the second
        // enter pair.
        Assert.Equal(["coin+catcher", "catcher+coin", "coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], fixture.Events);
        Assert.Equal([rim], catcher.Body.Shapes);
        Assert.Same(fixture.World, catcher.Body.World);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_body_removed_before_its_enter_is_reported_reports_neither_enter_nor_exit()
    {
        var fixture = new PhysicsFixture();
        var first = fixture.Coin("first", new Vector2(-0.5f, 5f));
        var second = fixture.Coin("second", new Vector2(0.5f, 5f));
        fixture.Catcher(Vector2.Zero, new Vector2(4f, 0.5f));
        // Both coins start at the same height and so reach the catcher in the same step. The first
        // coin's handler removes the second while its enter is still waiting to be reported.
        first.TriggerEntered += _ => fixture.World.RemoveBody(second.Body);

        fixture.Run(3f);

        Assert.DoesNotContain(fixture.Events, e => e.Contains("second", StringComparison.Ordinal));
        Assert.Equal(["first+catcher", "catcher+first", "first-catcher", "catcher-first"], fixture.Events);
        Assert.Null(second.Body.World);
    }

    [Fact]
    public void Removing_a_body_between_steps_reports_the_exits_of_its_open_overlaps_at_once()
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 0.1f));
        coin.Body.GravityScale = 0f;
        fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f));
        // A single step is enough to open the overlap, as the coin already starts inside the
        // catcher.
        fixture.World.Step(0.02f);

        fixture.World.RemoveBody(coin.Body);
        // The second removal must have no effect: no error and no further exits. The first one has
        // already reported the exits without waiting for a step.
        fixture.World.RemoveBody(coin.Body);

        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], fixture.Events);
        Assert.Throws<InvalidOperationException>(() => coin.Body.AddBox(Vector2.One));
    }

    [Fact]
    public void Layers_that_do_not_meet_neither_trigger_nor_collide()
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 2f));
        coin.Body.Layer = 3;
        var floor = fixture.Floor(top: 0f);
        floor.Body.Layer = 5;
        var catcher = fixture.Catcher(new Vector2(0f, 1f), new Vector2(2f, 0.5f));
        catcher.Body.Layer = 5;
        // The pair is set in one order and read back below in the other, so the setting has to be
        // symmetric. The pair 3 and 0 shows that other layers are left alone.
        fixture.World.SetLayerCollision(3, 5, collide: false);

        fixture.Run(1f);

        Assert.Empty(fixture.Events);
        // A coin stopped by the floor would rest at 0.25; a free fall from 2 is well below -0.5
        // after 1 s.
        Assert.True(coin.Body.Position.Y < -0.5f);
        Assert.False(fixture.World.GetLayerCollision(5, 3));
        Assert.True(fixture.World.GetLayerCollision(3, 0));
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_every_other_callback_still_runs()
    {
        var fixture = new PhysicsFixture();
        fixture.Coin("coin", new Vector2(0f, 5f));
        var catcher = fixture.Catcher(Vector2.Zero, new Vector2(2f, 0.5f));
        // The fixture's logging handler was added to this event earlier. The exits that follow in
        // the log show that reporting goes on after the throw.
        catcher.TriggerEntered += _ => throw new InvalidOperationException("boom");

        fixture.Run(2f);

        Assert.Equal("boom", Assert.Single(fixture.Errors).Message);
        Assert.Equal(["coin+catcher", "catcher+coin", "coin-catcher", "catcher-coin"], fixture.Events);
    }

    [Fact]
    public void Two_solid_colliders_never_report_triggers()
    {
        var fixture = new PhysicsFixture();
        var coin = fixture.Coin("coin", new Vector2(0f, 1f));
        var floor = fixture.Watch(fixture.Floor(top: 0f));

        fixture.Run(1f);

        Assert.Empty(fixture.Events);
        // Resting at its own radius proves the coin did hit the floor, so the empty log is not due
        // to a missed contact.
        Assert.Equal(0.25f, coin.Body.Position.Y, 4);
        Assert.False(floor.IsTrigger);
    }
}
