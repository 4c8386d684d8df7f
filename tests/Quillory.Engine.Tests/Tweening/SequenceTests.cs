/*
 * Exercises sequences, which place tweens, pauses and callbacks on one timeline that a TweenRunner
 * advances. Each test builds its sequence from a TweenFixture, feeds the runner chosen frame
 * lengths and compares the animated values and callback logs with positions worked out on that
 * timeline. Steps have to be added before the first update, because a started sequence refuses
 * more. Update takes the scaled time first and the real time second.
 */
using Quillory.Engine.Tweening;

namespace Quillory.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_steps_run_one_after_another_with_intervals_and_callbacks_in_between()
    {
        var fixture = new TweenFixture();
        var log = new List<string>();
        var second = 0f;
        // Timeline: first tween 0 to 1 s, pause to 1.25 s, second tween to 1.75 s, then the
        // callback.
        fixture.Runner.Sequence()
            .Append(fixture.ToValue(10f, 1f).OnComplete(() => log.Add("first done")))
            .AppendInterval(0.25f)
            .Append(fixture.Runner.To(() => second, v => second = v, 10f, 0.5f).OnStart(() => log.Add("second starts")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("sequence done"));

        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(5f, fixture.Value, 4);
        Assert.Equal(0f, second);

        // This brings the clock to exactly 1.25 s, so the second tween has started but has had no
        // time to move.
        fixture.Runner.Update(0.75f, 0.75f);
        Assert.Equal(["first done", "second starts"], log);
        Assert.Equal(0f, second, 4);

        fixture.Runner.Update(0.25f, 0.25f);
        Assert.Equal(5f, second, 4);

        // The clock reaches 1.75 s here. The extra second then shows that no callback fires twice.
        fixture.Runner.Update(0.25f, 0.25f);
        fixture.Run(1f);
        Assert.Equal(["first done", "second starts", "callback", "sequence done"], log);
        Assert.Equal(10f, second);
    }

    [Fact]
    public void A_frame_that_crosses_a_step_boundary_hands_its_remainder_to_the_next_step()
    {
        var fixture = new TweenFixture();
        var log = new List<string>();
        var second = 0f;
        fixture.Runner.Sequence()
            .Append(fixture.ToValue(10f, 1f).OnComplete(() => log.Add("first done")))
            .Append(fixture.Runner.To(() => second, v => second = v, 10f, 1f).OnStart(() => log.Add("second starts")));

        // The first tween uses 1 s of the frame and the second gets the other 0.3 s, so it stands
        // at 3. Dropping the remainder would leave it at 0 and make playback depend on the frame
        // rate.
        fixture.Runner.Update(1.3f, 1.3f);

        Assert.Equal(10f, fixture.Value);
        Assert.Equal(3f, second, 4);
        Assert.Equal(["first done", "second starts"], log);
    }

    [Fact]
    public void Join_and_insert_place_tweens_beside_others_on_the_timeline()
    {
        var fixture = new TweenFixture();
        float joined = 0f, inserted = 0f;
        // The appended tween runs from 1 to 2 s. Join starts beside it at 1 s and lasts until 3 s,
        // which sets the duration; Insert uses an absolute time and runs from 0.5 to 1.5 s.
        var sequence = fixture.Runner.Sequence()
            .AppendInterval(1f)
            .Append(fixture.ToValue(10f, 1f))
            .Join(fixture.Runner.To(() => joined, v => joined = v, 10f, 2f))
            .Insert(0.5f, fixture.Runner.To(() => inserted, v => inserted = v, 10f, 1f));

        Assert.Equal(3f, sequence.Duration);
        // At 1.5 s the appended tween is halfway (5), the joined one a quarter through (2.5) and
        // the inserted one just finished (10).
        fixture.Runner.Update(1.5f, 1.5f);

        Assert.Equal(5f, fixture.Value, 4);
        Assert.Equal(2.5f, joined, 4);
        Assert.Equal(10f, inserted);
    }

    [Fact]
    public void A_press_animation_shrinks_then_grows_back_and_then_acts()
    {
        var fixture = new TweenFixture { Value = 1f };
        var played = 0;
        fixture.Runner.Sequence()
            .Append(fixture.ToValue(0.9f, 0.3f))
            .Append(fixture.ToValue(1f, 0.3f))
            .OnComplete(() => played++);

        // Both tweens are created while the value is 1, yet the second must grow from 0.9, so its
        // start has to be read when its step begins and not when it is built.
        fixture.Runner.Update(0.3f, 0.3f);
        Assert.Equal(0.9f, fixture.Value, 5);
        fixture.Runner.Update(0.15f, 0.15f);
        Assert.Equal(0.95f, fixture.Value, 4);
        Assert.Equal(0, played);
        fixture.Runner.Update(0.15f, 0.15f);
        Assert.Equal(1f, fixture.Value);
        Assert.Equal(1, played);
    }

    [Fact]
    public void A_looping_sequence_replays_from_the_start_values_of_its_first_run()
    {
        var fixture = new TweenFixture { Value = 2f };
        var calls = 0;
        // One cycle lasts 1.5 s: a 0.5 s pause, then a relative tween from 2 to 5. The callback
        // sits at the very end of the cycle.
        var sequence = fixture.Runner.Sequence()
            .AppendInterval(0.5f)
            .Append(fixture.Runner.By(() => fixture.Value, v => fixture.Value = v, 3f, 1f))
            .AppendCallback(() => calls++)
            .SetLoops(3);

        // The tween is 0.75 s in, so the value is 2 + 3 × 0.75 = 4.25.
        fixture.Runner.Update(1.25f, 1.25f);
        Assert.Equal(4.25f, fixture.Value, 4);
        // At 1.75 s the second cycle is still in its pause, but the value is already back at 2.
        // Without that rewind the relative tween would climb on from 5.
        fixture.Runner.Update(0.5f, 0.5f);
        Assert.Equal(2f, fixture.Value);
        Assert.Equal(1, calls);
        fixture.Runner.Update(0.75f, 0.75f);
        Assert.Equal(3.5f, fixture.Value, 4);

        fixture.Run(3f, 0.1f);
        Assert.Equal(5f, fixture.Value);
        Assert.Equal(3, calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void The_runner_drives_a_nested_tween_only_through_its_sequence()
    {
        var fixture = new TweenFixture();
        var inner = fixture.ToValue(10f, 1f);
        // Half a second of the frame goes to the delay and half to the inner tween, giving 5. If
        // the runner also advanced the inner tween directly, it would be at its end after this
        // one-second frame.
        fixture.Runner.Sequence().SetDelay(0.5f).Append(inner);

        fixture.Runner.Update(1f, 1f);

        Assert.Equal(5f, fixture.Value, 4);
        // The nested tween is not counted beside its sequence, and the runner's Kill finds nothing
        // to stop for it.
        Assert.Equal(1, fixture.Runner.ActiveCount);
        Assert.Equal(0, fixture.Runner.Kill(inner));
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_every_step_and_callback()
    {
        var fixture = new TweenFixture();
        var other = 0f;
        var log = new List<string>();
        var sequence = fixture.Runner.Sequence()
            .Append(fixture.ToValue(10f, 1f))
            .AppendCallback(() => log.Add("callback"))
            .Append(fixture.Runner.To(() => other, v => other = v, 4f, 1f))
            .OnComplete(() => log.Add("done"));
        fixture.Runner.Update(0.5f, 0.5f);

        // Only half of the first step has played. Completing must still run the later steps in
        // timeline order, including the second tween, which has not begun, before the sequence's
        // own completion.
        sequence.Kill(complete: true);

        Assert.Equal(10f, fixture.Value);
        Assert.Equal(4f, other);
        Assert.Equal(["callback", "done"], log);
    }

    [Fact]
    public void An_unscaled_sequence_runs_through_a_pause()
    {
        var fixture = new TweenFixture();
        // The flag is set on the sequence alone, and the nested tween follows it. With a scaled
        // delta of 0 and a real delta of 0.5, the value still reaches 5.
        fixture.Runner.Sequence().Append(fixture.ToValue(10f, 1f)).SetUpdate(unscaled: true);

        fixture.Runner.Update(0f, 0.5f);

        Assert.Equal(5f, fixture.Value, 4);
    }

    [Fact]
    public void Sequences_refuse_what_they_cannot_time()
    {
        var fixture = new TweenFixture();
        var running = fixture.ToValue(1f, 1f);
        // An endless tween has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => fixture.Runner.Sequence().Append(fixture.ToValue(1f, 1f).SetLoops(-1)));
        var started = fixture.Runner.Sequence().AppendInterval(1f);
        var shared = fixture.ToValue(1f, 1f);
        fixture.Runner.Sequence().Append(shared);
        var empty = fixture.Runner.Sequence();
        Assert.Throws<ArgumentException>(() => empty.Append(empty));
        // This update starts the tween and the sequence prepared above. The refusals of running
        // and started below depend on it.
        fixture.Runner.Update(0.1f, 0.1f);

        Assert.Throws<InvalidOperationException>(() => fixture.Runner.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => started.AppendInterval(1f));
        // A tween belongs to one sequence; a second owner would advance it twice.
        Assert.Throws<InvalidOperationException>(() => fixture.Runner.Sequence().Append(shared));
        Assert.Throws<NotSupportedException>(() => fixture.Runner.Sequence().SetLoops(2, LoopType.PingPong));
    }
}
