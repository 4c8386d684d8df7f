/*
 * Drives a TweenRunner by hand to pin how single tweens start, ease, loop, complete, get killed
 * and report errors. TweenFixture supplies the runner, a float to animate and a list that receives
 * the runner's errors. A test configures its tweens first, then calls Update with scaled and real
 * seconds or Run for many equal frames, and checks the value, the tween's state and the callbacks.
 * Configuration has to come before the first update that starts a tween, since its timing is
 * locked from then on.
 */
using System.Numerics;
using Quillory.Engine.Tweening;

namespace Quillory.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 15f)]
    [InlineData(Ease.OutQuad, 0.5f, 17.5f)]
    [InlineData(Ease.InQuad, 0.5f, 12.5f)]
    [InlineData(Ease.Linear, 1f, 20f)]
    [InlineData(Ease.OutBack, 1f, 20f)]
    public void A_tween_moves_its_value_from_start_to_end_along_its_ease(Ease ease, float progress, float expected)
    {
        // The range is 10 to 20, so an eased progress of 0.75, which OutQuad gives halfway, must
        // produce 17.5.
        var fixture = new TweenFixture { Value = 10f };
        fixture.ToValue(20f, 2f).SetEase(ease);

        fixture.Runner.Update(2f * progress, 2f * progress);

        Assert.Equal(expected, fixture.Value, 4);
    }

    [Fact]
    public void An_authored_curve_eases_the_tween_by_its_value_at_the_progress()
    {
        var fixture = new TweenFixture { Value = 0.9f };
        // The middle key is 2, so halfway the value is 0.9 + 0.1 × 2 = 1.1, beyond the end of 1.
        // Curve output must therefore not be limited to 0..1.
        var overshoot = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f));
        fixture.ToValue(1f, 0.2f).SetEase(overshoot);

        fixture.Runner.Update(0.1f, 0.1f);
        Assert.Equal(1.1f, fixture.Value, 4);
        fixture.Runner.Update(0.1f, 0.1f);
        Assert.Equal(1f, fixture.Value, 5);
    }

    [Fact]
    public void Tweens_of_every_value_type_interpolate_every_component()
    {
        var fixture = new TweenFixture();
        var position = new Vector2(0f, 10f);
        var scale = Vector3.One;
        var colour = Color.White;
        fixture.Runner.To(() => position, v => position = v, new Vector2(100f, -10f), 1f);
        fixture.Runner.To(() => scale, v => scale = v, new Vector3(2f, 3f, 1f), 1f);
        fixture.Runner.To(() => colour, v => colour = v, Color.Clear, 1f);

        // Each component has its own midpoint: y goes from 10 to -10 and so gives 0, while the z
        // scale starts and ends at 1 and must stay there.
        fixture.Runner.Update(0.5f, 0.5f);

        Assert.Equal(new Vector2(50f, 0f), position);
        Assert.Equal(new Vector3(1.5f, 2f, 1f), scale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
    }

    [Fact]
    public void Nothing_is_read_or_written_during_the_delay_and_the_start_is_the_value_when_it_ends()
    {
        var fixture = new TweenFixture { Value = 1f };
        var starts = 0;
        fixture.ToValue(11f, 1f).SetDelay(0.5f).OnStart(() => starts++);

        fixture.Runner.Update(0.4f, 0.4f);
        // Changed while the delay is still running. The tween must pick up 3 as its start, not the
        // 1 that was there when it was created.
        fixture.Value = 3f;
        fixture.Runner.Update(0.1f, 0.1f);
        Assert.Equal(3f, fixture.Value);
        Assert.Equal(1, starts);

        // Halfway from 3 to 11 is 7; a start captured at creation would give 6.
        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(7f, fixture.Value, 4);
        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(11f, fixture.Value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void From_and_relative_tweens_compute_their_own_ends()
    {
        var fixture = new TweenFixture { Value = 5f };
        var other = 2f;
        // From replaces the current 5 as the start, so the midpoint is 5. Starting at the current
        // value would give 7.5.
        fixture.ToValue(10f, 1f).From(0f);
        fixture.Runner.By(() => other, v => other = v, 3f, 1f).SetDelay(1f);

        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(5f, fixture.Value, 4);

        // The relative tween is still in its delay, so its end is worked out from this 4 and
        // becomes 7. An end fixed at creation would be 5.
        other = 4f;
        fixture.Runner.Update(1f, 1f);
        fixture.Runner.Update(1f, 1f);
        Assert.Equal(10f, fixture.Value);
        Assert.Equal(7f, other);
    }

    /// <summary>
    /// Each cycle lasts 1 s and covers 0 to 10. Restart at 2.25 s is a quarter into its third cycle
    /// (2.5); PingPong at 1.25 s is a quarter of the way back (7.5); Incremental at 1.5 s has added
    /// half a cycle to a full one (15). An even number of PingPong cycles ends at 0, an odd number
    /// at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 2.25f, 2.5f, true)]
    [InlineData(LoopType.Restart, 3, 3f, 10f, false)]
    [InlineData(LoopType.PingPong, 2, 1.25f, 7.5f, true)]
    [InlineData(LoopType.PingPong, 2, 2f, 0f, false)]
    [InlineData(LoopType.PingPong, 3, 3f, 10f, false)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f, true)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f, false)]
    [InlineData(LoopType.Restart, -1, 1000.25f, 2.5f, true)]
    [InlineData(LoopType.PingPong, -1, 1001.25f, 7.5f, true)]
    public void Loops_restart_ping_pong_or_continue(LoopType loopType, int loops, float time, float expected, bool active)
    {
        // Stepping in one long frame and in many short ones must land in the same place.
        foreach (var frame in new[] { time, 0.05f })
        {
            // A new fixture per frame length keeps the second pass from continuing where the first
            // one ended.
            var fixture = new TweenFixture();
            var tween = fixture.ToValue(10f, 1f).SetLoops(loops, loopType);

            var frames = (int)MathF.Round(time / frame);
            for (var i = 0; i < frames; i++)
                fixture.Runner.Update(frame, frame);

            // Two decimals allow for the rounding that builds up over many short frames, about
            // 20,000 of them for the 1000.25 s case.
            Assert.Equal(expected, fixture.Value, 2);
            Assert.Equal(active, tween.IsActive);
        }
    }

    [Fact]
    public void A_delay_comes_once_before_the_first_cycle_only()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ToValue(10f, 1f).SetDelay(1f).SetLoops(2);

        // One second of delay and one full cycle leave 0.5 s of the second cycle, hence 5. A delay
        // repeated per cycle would still be waiting here and would finish at 4 s instead of 3 s.
        fixture.Run(2.5f, 0.1f);
        Assert.Equal(5f, fixture.Value, 3);
        fixture.Run(0.5f, 0.1f);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Completion_runs_once_with_the_exact_end_value_even_when_frames_do_not_add_up_exactly()
    {
        var fixture = new TweenFixture();
        var completions = new List<float>();
        var tween = fixture.ToValue(1f, 0.3f).SetEase(Ease.OutBounce);
        // Recording the value inside the callback proves two things at once: a single entry means
        // one completion, and an entry of 1 means the end was written before the callback ran.
        tween.OnComplete(() => completions.Add(fixture.Value));

        for (var i = 0; i < 3; i++)
            fixture.Runner.Update(0.1f, 0.1f);
        Assert.True(tween.IsComplete);
        // Running on for a second would expose a late second completion.
        fixture.Run(1f);

        Assert.Equal([1f], completions);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, fixture.Runner.ActiveCount);
    }

    /// <summary>
    /// With a delay of 1 s the tween has not begun at 0.25 s, so a plain kill leaves 0. Completing
    /// still jumps to 10 and fires the callback, even out of the delay.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 2.5f, 0)]
    [InlineData(true, 0f, 10f, 1)]
    [InlineData(false, 1f, 0f, 0)]
    [InlineData(true, 1f, 10f, 1)]
    public void Kill_stops_where_it_is_or_completes_first(bool complete, float delay, float expected, int completions)
    {
        var fixture = new TweenFixture();
        var completed = 0;
        var tween = fixture.ToValue(10f, 1f).SetDelay(delay).OnComplete(() => completed++);
        fixture.Runner.Update(0.25f, 0.25f);

        tween.Kill(complete);
        // A repeated kill must do nothing; otherwise completions would be 2 in the completing
        // cases.
        tween.Kill(complete);
        fixture.Run(2f);

        Assert.Equal(expected, fixture.Value, 4);
        Assert.Equal(completions, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_an_endless_loop_ends_its_current_cycle()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ToValue(10f, 1f).SetLoops(-1, LoopType.PingPong);
        // At 1.5 s the tween is halfway through its second cycle, which runs backwards. The end of
        // that cycle is 0, not the tween's nominal end of 10.
        fixture.Runner.Update(1.5f, 1.5f);

        tween.Kill(complete: true);

        Assert.Equal(0f, fixture.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Kill_by_target_or_id_reaches_only_the_matching_running_tweens()
    {
        var fixture = new TweenFixture();
        var glow = new object();
        var other = 0f;
        // These tweens and the two below overlap in what they write, yet matching goes by target
        // or id, so sharing a property does not make a tween a match.
        var glowTweens = new[]
        {
            fixture.ToValue(1f, 1f).SetTarget(glow),
            fixture.Runner.To(() => other, v => other = v, 1f, 1f).SetTarget(glow),
        };
        var pulse = fixture.ToValue(1f, 1f).SetId("pulse");
        var bystander = fixture.ToValue(1f, 1f);

        Assert.True(fixture.Runner.IsTweening(glow));
        // No update has run yet. Kill must reach tweens that are waiting for their first frame,
        // and completing them writes their end values at once. The return value is the number of
        // tweens matched.
        Assert.Equal(2, fixture.Runner.Kill(glow, complete: true));
        Assert.Equal(1, fixture.Runner.Kill("pulse"));

        Assert.All(glowTweens, t => Assert.True(t.IsComplete));
        Assert.Equal(1f, other);
        Assert.False(pulse.IsActive);
        Assert.True(bystander.IsActive);
        Assert.False(fixture.Runner.IsTweening(glow));
        Assert.Equal(0, fixture.Runner.Kill(glow));
    }

    [Fact]
    public void At_time_scale_zero_scaled_tweens_freeze_and_unscaled_tweens_carry_on()
    {
        var fixture = new TweenFixture();
        var realTime = 0f;
        var starts = 0;
        var scaled = fixture.ToValue(10f, 1f).OnStart(() => starts++);
        fixture.Runner.To(() => realTime, v => realTime = v, 10f, 1f).SetUpdate(unscaled: true);

        // Scaled time stands still while real time advances by 0.5 s in total. The scaled tween
        // must not even fire its start callback.
        for (var i = 0; i < 5; i++)
            fixture.Runner.Update(0f, 0.1f);

        Assert.Equal(0f, fixture.Value);
        Assert.Equal(0, starts);
        Assert.Equal(5f, realTime, 4);

        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(5f, fixture.Value, 4);
        Assert.True(scaled.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_runner_keeps_going()
    {
        var fixture = new TweenFixture();
        var later = 0f;
        // Created first and finished first, so its exception is raised while the later tween is
        // still under way and would show if it stopped the runner.
        var thrower = fixture.ToValue(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        fixture.Runner.To(() => later, v => later = v, 1f, 0.2f);

        fixture.Runner.Update(0.1f, 0.1f);
        fixture.Runner.Update(0.1f, 0.1f);

        var error = Assert.Single(fixture.Errors);
        Assert.Equal("boom", error.Message);
        // The failure comes after the tween has finished, so the tween still counts as complete.
        Assert.True(thrower.IsComplete);
        Assert.Equal(1f, later);
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_and_is_reported_once()
    {
        var fixture = new TweenFixture();
        // The setter throws on its first write. Unlike a throwing completion callback, this ends
        // the tween as inactive but not complete, and the remaining frames must not retry it and
        // add more errors.
        var tween = fixture.Runner.To(() => 0f, _ => throw new ObjectDisposedException("image"), 1f, 1f);

        fixture.Run(2f, 0.1f);

        Assert.Single(fixture.Errors);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void A_tween_started_from_a_completion_begins_on_the_next_update()
    {
        // The icon pop: grow, and when grown, shrink back in a second tween.
        var fixture = new TweenFixture { Value = 1f };
        // Assigned inside the callback, so it stays null until the first tween completes.
        ValueTween<float>? shrink = null;
        fixture.ToValue(1.5f, 0.1f).OnComplete(() => shrink = fixture.ToValue(1f, 0.2f));

        fixture.Runner.Update(0.1f, 0.1f);
        Assert.Equal(1.5f, fixture.Value);
        Assert.NotNull(shrink);
        // A tween added during an update waits for the next one. It gets no time from the frame
        // that created it, so the next 0.1 s of its 0.2 s brings it to 1.25.
        Assert.False(shrink.HasStarted);

        fixture.Runner.Update(0.1f, 0.1f);
        Assert.Equal(1.25f, fixture.Value, 4);
        fixture.Runner.Update(0.1f, 0.1f);
        Assert.True(shrink.IsComplete);
    }

    [Fact]
    public void Killing_a_tween_from_its_own_update_keeps_it_from_completing()
    {
        var fixture = new TweenFixture();
        var completed = false;
        // Declared before it is assigned so that the lambda can refer to the tween it belongs to.
        // The callback runs only during updates, when the variable is set.
        ValueTween<float>? tween = null;
        tween = fixture.ToValue(10f, 1f)
            .OnUpdate(() => { if (fixture.Value >= 5f) tween!.Kill(); })
            .OnComplete(() => completed = true);

        fixture.Run(2f, 0.1f);

        Assert.False(completed);
        Assert.Equal(5f, fixture.Value, 3);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_first_update()
    {
        var fixture = new TweenFixture();
        // Endless loops of zero length would never use up a frame's time. Such a tween completes
        // at its end value despite the loop count of -1.
        var tween = fixture.ToValue(4f, 0f).SetLoops(-1);

        fixture.Runner.Update(0.01f, 0.01f);

        Assert.Equal(4f, fixture.Value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Timing_is_fixed_once_a_tween_has_started()
    {
        var fixture = new TweenFixture();
        var tween = fixture.ToValue(1f, 1f);
        // The locked setters are tested after this call because the tween starts here. The
        // negative duration below is refused at creation and does not depend on it.
        fixture.Runner.Update(0.1f, 0.1f);

        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => tween.From(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.ToValue(1f, -1f));
    }

    [Fact]
    public void Updating_running_tweens_allocates_nothing()
    {
        var fixture = new TweenFixture();
        var position = Vector2.Zero;
        var colour = Color.White;
        // The endless loops keep the sequence, its callback and the looped tweens working
        // throughout the measured stretch, so restarts and direction changes are measured as well
        // as plain steps.
        var sequence = fixture.Runner.Sequence()
            .Append(fixture.ToValue(1f, 0.5f))
            .AppendCallback(() => { })
            .SetLoops(-1);
        fixture.Runner.To(() => position, v => position = v, Vector2.One, 0.3f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutElastic);
        fixture.Runner.To(() => colour, v => colour = v, Color.Clear, 0.7f).SetLoops(-1).SetUpdate(unscaled: true);
        // A warm-up second lets starts and first-use work allocate before the counter is read.
        fixture.Run(1f);

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Run(5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sequence.IsActive);
    }
}
