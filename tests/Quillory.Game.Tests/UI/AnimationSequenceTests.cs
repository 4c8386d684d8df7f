/*
 * Plays tween sequences on a headless host with a simulated clock and checks their timing, their
 * completion event and what they restore. Each test builds target panels under a shared canvas
 * root, configures a sequence through the Sequence helper, starts it with DoSequence or by
 * enabling it, and advances the clock past the moments of interest. Results are read from the
 * targets' transforms, the sequence's tween counters and the captured error log.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.UI;

public sealed class AnimationSequenceTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s are fine enough for start times to be compared at two decimals.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.01 });
    private readonly LogCapture _log;
    private GameObject _root = null!;

    public AnimationSequenceTests()
    {
        _log = DevLog.Capture();
        _host.LoadScene("Sequence", scene =>
        {
            _root = scene.CreateGameObject("Canvas");
            _root.AddComponent<Canvas>();
        });
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_sequence_without_tweens_never_completes()
    {
        // One step is empty and the other is a repeater with a target but no tween data, so the
        // total is 0. With no tween to finish, nothing raises OnComplete, even after a full
        // second.
        var completions = 0;
        var sequence = Sequence(s =>
        {
            s._steps = [new Step(), new Step { Repeater = true, Targets = [Panel("a").transform], TweenData = [] }];
            s.OnComplete.AddListener(() => completions++);
        });

        sequence.DoSequence();
        _host.Advance(1);

        Assert.Equal(0, completions);
        Assert.Equal(0, sequence.tweensToComplete);
    }

    [Fact]
    public void A_repeater_starts_each_target_after_the_step_delay_the_cycle_delay_and_the_tween_delay()
    {
        var targets = new[] { Panel("a"), Panel("b"), Panel("c") }.Select(t => t.transform).ToList();
        // The tween starts from scale zero, so a scale of 5 marks a target that has not been
        // touched yet; the first frame below 5 is its start.
        foreach (var target in targets)
            target.localScale = new Vector3(5f);
        var fade = new TweenData { TweenType = TweenType.Scale, StartingScale = Vector3.Zero, EndScale = Vector3.One, Duration = 0.1f, Delay = 0.05f };
        var completions = 0;
        var sequence = Sequence(s =>
        {
            s._steps = [new Step { Repeater = true, Delay = 0.2f, DelayBetweenCycles = 0.1f, Targets = targets, TweenData = [fade] }];
            s.OnComplete.AddListener(() => completions++);
        });

        var started = new double?[3];
        var playedAt = _host.Time.timeAsDouble;
        sequence.DoSequence();
        while (_host.Time.timeAsDouble - playedAt < 0.7)
        {
            _host.Step();
            // Once a start time is set, ??= keeps it, so later frames of the same tween don't
            // overwrite the first one.
            for (var i = 0; i < 3; i++)
                started[i] ??= targets[i].localScale.X < 5f ? _host.Time.timeAsDouble - playedAt : null;
        }

        // Target i starts at 0.2 + i × 0.1 + 0.05, which gives 0.25, 0.35 and 0.45. The last tween
        // ends at 0.55, inside the 0.7 s window, and one tween on three targets counts as 3.
        Assert.Equal([0.25, 0.35, 0.45], started.Select(s => Math.Round(s!.Value, 2)));
        Assert.Equal(3, sequence.tweensToComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Reset_on_complete_puts_position_and_alpha_back_before_OnComplete_is_raised()
    {
        var panel = Panel("panel", new Vector2(10f, 20f));
        var group = panel.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var rect = (RectTransform)panel.transform;
        (Vector2, float)? seenAtComplete = null;
        var sequence = Sequence(s =>
        {
            s._resetOnComplete = true;
            s._steps =
            [
                new Step { TweenData = [new TweenData { Target = rect, TweenType = TweenType.AnchoredPositionAbsolute, StartPos = Vector2.Zero, EndPos = new Vector2(300f, 0f), Duration = 0.2f }] },
                new Step { Delay = 0.1f, TweenData = [new TweenData { Target = rect, TweenType = TweenType.Alpha, StartAlpha = 0f, EndAlpha = 1f, Duration = 0.2f }] },
            ];
            // The values are recorded inside the listener because reading them after the play
            // would not show whether the reset came before or after the event.
            s.OnComplete.AddListener(() => seenAtComplete = (rect.anchoredPosition, group.alpha));
        });

        sequence.DoSequence();
        // At 0.15 s the move from 0 to 300 is still under way, which proves the panel really left
        // its place before the reset. The clock then reaches 0.45 s: the second step ends at 0.1 +
        // 0.2 = 0.3 s because it does not wait for the first, while running them one after the
        // other would take 0.5 s.
        _host.Advance(0.15);
        Assert.NotEqual(new Vector2(10f, 20f), rect.anchoredPosition);
        _host.Advance(0.3);

        Assert.Equal((new Vector2(10f, 20f), 0.5f), seenAtComplete);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 100f)]
    public void Deactivating_restores_the_states_captured_at_the_last_play_only_when_capturing(bool resetOnDisable, float xAfterHiding)
    {
        var panel = Panel("panel", new Vector2(10f, 0f));
        var rect = (RectTransform)panel.transform;
        var sequence = Sequence(s =>
        {
            s._resetOnDisable = resetOnDisable;
            s._steps = [new Step { TweenData = [new TweenData { Target = rect, TweenType = TweenType.AnchoredPositionAbsolute, StartPos = new Vector2(50f, 0f), EndPos = new Vector2(100f, 0f), Duration = 0.2f }] }];
        });

        // The tween is over at 0.2 s and has left x at 100, so after 0.4 s only the deactivation
        // can move it. With the option on, x returns to the 10 it had when play began; with it
        // off, x stays at 100.
        sequence.DoSequence();
        _host.Advance(0.4);
        sequence.gameObject.SetActive(false);
        _host.Advance(0.1);

        Assert.Equal(xAfterHiding, rect.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Hiding_mid_play_stops_the_tweens_so_the_restored_place_holds()
    {
        var panel = Panel("panel", new Vector2(10f, 0f));
        var rect = (RectTransform)panel.transform;
        var sequence = Sequence(s =>
        {
            s._resetOnDisable = true;
            s._steps = [new Step { TweenData = [new TweenData { Target = rect, TweenType = TweenType.AnchoredPositionRelative, EndPos = new Vector2(100f, 0f), Duration = 1f }] }];
        });

        sequence.DoSequence();
        // Hidden at 0.3 s of a 1 s tween. The further second is long enough for a tween still
        // running to carry x on towards 110, so finding 10 shows that it was stopped as well as
        // reset.
        _host.Advance(0.3);
        sequence.gameObject.SetActive(false);
        _host.Advance(1);

        Assert.Equal(10f, rect.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void A_relative_anchored_tween_played_twice_moves_twice_as_far()
    {
        var panel = Panel("panel", new Vector2(10f, 5f));
        var rect = (RectTransform)panel.transform;
        var sequence = Sequence(s =>
            s._steps = [new Step { TweenData = [new TweenData { Target = rect, TweenType = TweenType.AnchoredPositionRelative, EndPos = new Vector2(40f, -5f), Duration = 0.2f }] }]);

        // Each play adds the offset to wherever the panel is at that moment: x goes 10, 50, 90 and
        // y goes 5, 0, -5. Nothing is reset between the plays, as neither reset option is set.
        sequence.DoSequence();
        _host.Advance(0.3);
        sequence.DoSequence();
        _host.Advance(0.3);

        Assert.Equal(new Vector2(90f, -5f), rect.anchoredPosition);
    }

    [Fact]
    public void Destroy_on_complete_removes_the_object_and_still_raises_OnComplete()
    {
        var completions = 0;
        var sequence = Sequence(s =>
        {
            s._destroyOnComplete = true;
            // The target hangs under the canvas root and not under the sequence, so the object
            // destroyed at the end is the sequence's own.
            s._steps = [new Step { TweenData = [new TweenData { Target = Panel("panel").transform, TweenType = TweenType.Scale, EndScale = Vector3.One, Duration = 0.1f }] }];
            s.OnComplete.AddListener(() => completions++);
        });

        sequence.DoSequence();
        _host.Advance(0.2);

        Assert.True(sequence.gameObject.isDestroyed);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The first three cases use a plain object with neither a canvas group nor a rect transform.
    /// The last uses a proper panel, so only the tween type 7 can be the cause of its warning.
    /// </summary>
    [Theory]
    [InlineData(TweenType.Alpha, false, "Trying to do alpha change without a canvas group")]
    [InlineData(TweenType.AnchoredPositionAbsolute, false, "no rect transform on plain")]
    [InlineData(TweenType.AnchoredPositionRelative, false, "no rect transform on plain")]
    [InlineData((TweenType)7, true, "no tween type found.")]
    public void A_tween_its_target_cannot_take_is_skipped_with_a_warning_and_the_sequence_never_completes(TweenType type, bool onUi, string warning)
    {
        var target = onUi ? Panel("panel") : new GameObject("plain", _root);
        var completions = 0;
        // A valid tween beside the skipped one. It finishes and brings the completed count to 1,
        // but the skipped tween still counts in the total of 2, so the two never meet and
        // OnComplete is not raised.
        var other = new TweenData { Target = Panel("other").transform, TweenType = TweenType.Scale, EndScale = Vector3.One, Duration = 0.1f };
        var sequence = Sequence(s =>
        {
            s._steps = [new Step { TweenData = [new TweenData { Target = target.transform, TweenType = type, Duration = 0.1f }, other] }];
            s.OnComplete.AddListener(() => completions++);
        });

        sequence.DoSequence();
        _host.Advance(0.3);

        Assert.Contains(warning, _log.Errors);
        Assert.Equal((1, 2, 0), (sequence.tweensCompleted, sequence.tweensToComplete, completions));
    }

    [Fact]
    public void A_position_tween_on_an_interface_object_warns_but_still_runs()
    {
        var panel = Panel("panel");
        var sequence = Sequence(s =>
            s._steps = [new Step { TweenData = [new TweenData { Target = panel.transform, TweenType = TweenType.Position, StartPos = Vector2.Zero, EndPos = new Vector2(30f, 40f), Duration = 0.1f }] }]);

        sequence.DoSequence();
        _host.Advance(0.2);

        // The message is logged at error level but does not cancel the tween, which still reaches
        // its end position.
        Assert.Contains("Doing a position tween on UI...", _log.Errors);
        Assert.Equal(new Vector3(30f, 40f, 0f), panel.transform.position);
    }

    [Fact]
    public void Play_on_enable_plays_each_time_the_object_is_shown()
    {
        var completions = 0;
        var sequence = Sequence(s =>
        {
            s._playOnEnable = true;
            s._steps = [new Step { TweenData = [new TweenData { Target = Panel("panel").transform, TweenType = TweenType.Scale, EndScale = Vector3.One, Duration = 0.1f }] }];
            s.OnComplete.AddListener(() => completions++);
        });
        // Nothing calls DoSequence here: adding the component to an active object gives the first
        // play, and hiding and showing it gives the second.
        _host.Advance(0.2);

        sequence.gameObject.SetActive(false);
        sequence.gameObject.SetActive(true);
        _host.Advance(0.2);

        Assert.Equal(2, completions);
    }

    /// <summary>
    /// Makes a target with a rect transform, which the tests' casts to RectTransform and the
    /// anchored tweens depend on. It has no canvas group; a test that restores alpha adds its own.
    /// </summary>
    private GameObject Panel(string name, Vector2 anchored = default)
    {
        var panel = new GameObject(name, _root);
        panel.AddComponent<RectTransform>().anchoredPosition = anchored;
        return panel;
    }

    /// <summary>
    /// The settings are applied through the AddComponent callback so that they are in place before
    /// the component is first enabled; play on enable would otherwise miss the first showing.
    /// </summary>
    private AnimationSequence Sequence(Action<AnimationSequence> configure)
    {
        var holder = new GameObject("Sequence", _root);
        holder.AddComponent<RectTransform>();
        return holder.AddComponent(configure);
    }
}
