/*
 * Checks when coroutines resume, what stops them and how failures are handled, by stepping a
 * headless host frame by frame. Start gives each test a host that has already run one frame and a
 * Runner component whose Lines record the order of updates. Test routines are local iterator
 * functions that note marks, times or ticks as they advance. Because the host moves only when a
 * test calls Step, StepFrames or Advance, the frame numbers expected in the assertions are exact.
 */
using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Time;

public class CoroutineTests
{
    /// <summary>Runs whatever routine a test hands it and notes lines in one shared list.</summary>
    public sealed class Runner : Component
    {
        public readonly List<string> Lines = [];

        protected override void Update() => Lines.Add($"update {Time.frameCount}");

        protected override void LateUpdate() => Lines.Add($"late {Time.frameCount}");
    }

    /// <summary>
    /// Returns with the host at frame 1 and Lines empty, so the first frame a test steps is frame
    /// 2. Frames last 0.1 seconds unless the caller passes its own options.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Start(HeadlessHostOptions? options = null)
    {
        var host = new HeadlessHost(options ?? new HeadlessHostOptions { FrameSeconds = 0.1 });
        // Assigned inside the scene callback, which has to run before Lines is cleared below.
        Runner runner = null!;
        host.LoadScene("S", scene => runner = scene.CreateGameObject("Runner").AddComponent<Runner>());
        host.Step();
        runner.Lines.Clear();
        return (host, runner);
    }

    private static IEnumerator WaitThenMark(object wait, List<string> marks)
    {
        yield return wait;
        marks.Add("done");
    }

    /// <summary>
    /// The scaled wait counts game time: at half speed 1.9 real seconds are 0.95 and not enough,
    /// while 2.0 are exactly 1. At scale 0 it never ends, whereas the realtime wait ignores the
    /// scale.
    /// </summary>
    [Theory]
    [InlineData("scaled", 1f, 0.9, false)]
    [InlineData("scaled", 1f, 1.0, true)]
    [InlineData("scaled", 0.5f, 1.9, false)]
    [InlineData("scaled", 0.5f, 2.0, true)]
    [InlineData("scaled", 0f, 10.0, false)]
    [InlineData("realtime", 0f, 0.9, false)]
    [InlineData("realtime", 0f, 1.0, true)]
    [InlineData("realtime", 0.5f, 1.0, true)]
    public void One_second_waits_follow_their_own_clock(string kind, float timeScale, double realSeconds, bool expectedDone)
    {
        var (host, runner) = Start();
        host.Time.timeScale = timeScale;
        var marks = new List<string>();
        object wait = kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        runner.StartCoroutine(WaitThenMark(wait, marks));
        host.Advance(realSeconds);
        Assert.Equal(expectedDone, marks.Count == 1);
    }

    [Fact]
    public void A_reused_wait_measures_from_each_yield()
    {
        var (host, runner) = Start();
        // One instance is yielded twice. If it kept its first end time, the second yield would
        // return at once and the two times would not lie 0.5 apart.
        var wait = new WaitForSeconds(0.5f);
        var times = new List<float>();
        IEnumerator Twice()
        {
            yield return wait;
            times.Add(host.Time.time);
            yield return wait;
            times.Add(host.Time.time);
        }
        runner.StartCoroutine(Twice());
        host.Advance(1.0);
        Assert.Equal(2, times.Count);
        Assert.Equal(0.5f + times[0], times[1], 3);
    }

    [Fact]
    public void Null_resumes_after_the_next_update_and_end_of_frame_after_late_update()
    {
        var (host, runner) = Start();
        IEnumerator Routine()
        {
            runner.Lines.Add("first step");
            yield return null;
            runner.Lines.Add($"after null {host.Time.frameCount}");
            yield return new WaitForEndOfFrame();
            runner.Lines.Add($"end of frame {host.Time.frameCount}");
            yield return new WaitForEndOfFrame();
            runner.Lines.Add($"end of frame {host.Time.frameCount}");
        }
        // StartCoroutine runs the routine up to its first yield straight away, so "first step" is
        // noted before frame 2 begins.
        runner.StartCoroutine(Routine());
        host.StepFrames(2);
        // The null yield resumes between Update and LateUpdate of frame 2. The second end-of-frame
        // wait begins at the end of frame 2 and so lasts until the end of frame 3.
        Assert.Equal(["first step", "update 2", "after null 2", "late 2", "end of frame 2", "update 3", "late 3", "end of frame 3"], runner.Lines);
    }

    [Fact]
    public void WaitUntil_goes_on_at_once_when_already_true_and_otherwise_on_the_frame_it_turns_true()
    {
        var (host, runner) = Start();
        var open = false;
        var marks = new List<string>();
        IEnumerator Routine()
        {
            // Already true, so the routine passes it within StartCoroutine itself, still in frame
            // 1.
            yield return new WaitUntil(() => true);
            marks.Add($"passed {host.Time.frameCount}");
            yield return new WaitUntil(() => open);
            marks.Add($"opened {host.Time.frameCount}");
            yield return new WaitWhile(() => open);
            marks.Add($"closed {host.Time.frameCount}");
        }
        runner.StartCoroutine(Routine());
        // Frames 2 to 4 pass with the gate shut. It opens before frame 5 and shuts before frame 7,
        // which are the frames the marks name.
        host.StepFrames(3);
        open = true;
        host.StepFrames(2);
        open = false;
        host.Step();
        Assert.Equal(["passed 1", "opened 5", "closed 7"], marks);
    }

    /// <summary>
    /// The nested child yields twice and ends in frame 3, where the parent goes on at once and
    /// starts the second child. That child yields once and ends in frame 4, again releasing the
    /// parent in the same frame.
    /// </summary>
    [Fact]
    public void Nested_routines_and_waited_coroutines_hand_back_to_their_parent()
    {
        var (host, runner) = Start();
        var marks = new List<string>();
        IEnumerator Child(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
                yield return null;
            marks.Add($"{name} ends {host.Time.frameCount}");
        }
        IEnumerator Parent()
        {
            yield return Child("nested", 2);
            marks.Add($"parent after nested {host.Time.frameCount}");
            var other = runner.StartCoroutine(Child("started", 1));
            yield return other;
            marks.Add($"parent after started {host.Time.frameCount}");
            // This handle has already finished, so yielding it costs no frame and the last mark is
            // still in frame 4.
            yield return other;
            marks.Add($"finished handle does not wait {host.Time.frameCount}");
        }
        var parent = runner.StartCoroutine(Parent());
        host.StepFrames(5);
        Assert.Equal(
            ["nested ends 3", "parent after nested 3", "started ends 4", "parent after started 4", "finished handle does not wait 4"],
            marks);
        Assert.False(parent.isRunning);
    }

    /// <summary>
    /// Each row holds a description, an action given the runner, the handle and the enumerator, and
    /// whether the routine should keep running. Clearing the enabled flag is the one case that does
    /// not stop it.
    /// </summary>
    public static TheoryData<string, Action<Runner, Coroutine, IEnumerator>, bool> Stoppers => new()
    {
        { "StopCoroutine with the handle", (r, c, _) => r.StopCoroutine(c), false },
        { "StopCoroutine with the enumerator", (r, _, e) => r.StopCoroutine(e), false },
        { "StopAllCoroutines", (r, _, _) => r.StopAllCoroutines(), false },
        { "the object deactivated", (r, _, _) => r.gameObject.SetActive(false), false },
        { "a parent deactivated", (r, _, _) => { var off = r.gameObject.scene!.CreateGameObject("Off"); r.gameObject.SetParent(off); off.SetActive(false); }, false },
        { "the component destroyed", (r, _, _) => EngineObject.Destroy(r), false },
        { "the object destroyed", (r, _, _) => EngineObject.Destroy(r.gameObject), false },
        { "only the component's enabled flag cleared", (r, _, _) => r.enabled = false, true },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Coroutines_stop_with_their_component(string description, Action<Runner, Coroutine, IEnumerator> stop, bool keepsRunning)
    {
        var (host, runner) = Start();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var routine = Forever();
        var coroutine = runner.StartCoroutine(routine);
        host.Step();
        stop(runner, coroutine, routine);
        // One frame is let through before counting, so a stop that takes effect during that frame
        // still counts as a stop.
        host.Step();
        var before = ticks;
        host.StepFrames(3);
        // Switches a directly deactivated object back on, to show that its coroutine stays stopped
        // and does not resume. In the parent case the runner's own activeSelf is still true, so
        // nothing is reactivated.
        if (!runner.isDestroyed && runner.gameObject is { isDestroyed: false, activeSelf: false } go)
            go.SetActive(true);
        host.StepFrames(2);
        // Ticks must grow over the five later frames exactly when the routine is meant to survive.
        Assert.True(keepsRunning == (ticks > before), description);
        Assert.Equal(keepsRunning, coroutine.isRunning);
    }

    [Fact]
    public void A_failing_coroutine_is_stopped_and_logged_while_others_go_on()
    {
        // With throwing turned off, the host records the exception in its log and does not pass it
        // to the test.
        var (host, runner) = Start(new HeadlessHostOptions { ThrowOnComponentException = false });
        var ticks = 0;
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Ticks()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var failing = runner.StartCoroutine(Fails());
        runner.StartCoroutine(Ticks());
        host.StepFrames(3);
        Assert.False(failing.isRunning);
        // One tick comes from StartCoroutine and three from the stepped frames, so the failure in
        // frame 2 cost the other routine nothing.
        Assert.Equal(4, ticks);
        Assert.Contains(host.Log.Errors, e => e.Exception is InvalidOperationException { Message: "boom" });
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_handle()
    {
        var (host, runner) = Start();
        runner.gameObject.SetActive(false);
        var ran = false;
        IEnumerator Routine()
        {
            ran = true;
            yield break;
        }
        // The call still returns a handle, not null, so callers can read isRunning; the routine's
        // body is not entered at all.
        var coroutine = runner.StartCoroutine(Routine());
        Assert.False(coroutine.isRunning);
        Assert.False(ran);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("not active"));
    }

    [Fact]
    public void Finished_coroutines_are_not_kept_by_their_component()
    {
        var (host, runner) = Start();
        IEnumerator Short()
        {
            yield return null;
        }
        for (var i = 0; i < 50; i++)
            runner.StartCoroutine(Short());
        var stopped = runner.StartCoroutine(Short());
        runner.StopCoroutine(stopped);
        // The stopped routine leaves the count at once, without a frame passing; the other 50 are
        // still waiting on their yield.
        Assert.Equal(50, runner.RunningCoroutineCount);
        // One frame resumes the 50 routines past their only yield, and they are released as they
        // end.
        host.Step();
        Assert.Equal(0, runner.RunningCoroutineCount);
    }
}
