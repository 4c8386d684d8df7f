/*
 * Tests the frame loop through HeadlessHost, whose frames run when a test asks for them, so
 * results do not depend on real time. Small probe components write a line for each hook or input
 * they receive, and comparing the whole list checks order as well as presence. Covered are the
 * phases of a frame, posted work, the clock, application events, errors in hooks, and input.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;

namespace Quillory.Engine.Tests.Hosting;

public class FrameLoopTests
{
    private sealed class PhaseProbe : Component
    {
        public List<string> Lines = [];

        protected override void Start() => StartCoroutine(Phases());

        protected override void Update()
        {
            Lines.Add("update");
            // Runs in the next frame, so each update leaves a line for the frame after it.
            World.Dispatcher.Post(() => Lines.Add("posted"));
        }

        protected override void LateUpdate() => Lines.Add("late update");

        protected override void OnDestroy() => Lines.Add("destroyed");

        /// <summary>
        /// Each wait moves the coroutine to another phase: the null yield resumes after Update, the
        /// second one at the end of the frame. Destroying the object then stops the endless loop.
        /// </summary>
        private IEnumerator Phases()
        {
            while (true)
            {
                yield return null;
                Lines.Add("coroutine");
                yield return new WaitForEndOfFrame();
                Lines.Add("end of frame");
                Destroy(gameObject);
            }
        }
    }

    private sealed class SystemProbe(List<string> lines) : IFrameSystem
    {
        public void Tick(FrameClock clock) => lines.Add($"system {clock.frameCount}");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var host = new HeadlessHost();
        PhaseProbe probe = null!;
        host.LoadScene("S", scene => probe = scene.CreateGameObject("Probe").AddComponent<PhaseProbe>());
        host.World.AddSystem(new SystemProbe(probe.Lines));
        host.Step();
        // The first frame starts the coroutine and queues a post; clearing its lines leaves one
        // frame in which all the phases appear. The posted line expected below therefore comes
        // from the first frame's update.
        probe.Lines.Clear();
        host.Step();
        Assert.Equal(["posted", "update", "coroutine", "system 2", "late update", "end of frame", "destroyed"], probe.Lines);
    }

    [Fact]
    public async Task A_post_from_another_thread_runs_on_the_loop_at_the_next_frame()
    {
        var host = new HeadlessHost();
        var ranOn = new List<int>();
        await Task.Run(() => host.World.Dispatcher.Post(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        Assert.Empty(ranOn);
        // Read after the await, because the test may resume on another pool thread, and the loop
        // runs on whichever thread calls Step.
        var loopThread = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal([loopThread], ranOn);
        host.Step();
        Assert.Single(ranOn);
    }

    [Fact]
    public void Posts_made_while_posts_run_wait_for_the_following_frame()
    {
        var host = new HeadlessHost();
        var frames = new List<int>();
        host.World.Dispatcher.Post(() =>
        {
            frames.Add(host.Time.frameCount);
            // Queued while the first post runs in frame 1, so it has to be seen in frame 2;
            // running it at once would record 1 twice.
            host.World.Dispatcher.Post(() => frames.Add(host.Time.frameCount));
        });
        host.StepFrames(2);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public async Task Awaits_resumed_through_the_loop_context_come_back_on_the_loop()
    {
        var host = new HeadlessHost();
        var gate = new TaskCompletionSource();
        var resumedAtFrame = -1;
        // Started from a post so that the await captures the loop's synchronization context;
        // called directly, it would capture the test's own.
        host.World.Dispatcher.Post(() => _ = Continue());

        async Task Continue()
        {
            await gate.Task;
            resumedAtFrame = host.Time.frameCount;
        }

        host.Step();
        // Completing the gate on a pool thread must only queue the continuation, as the unchanged
        // -1 shows; the next step runs it in frame 2.
        await Task.Run(gate.SetResult);
        Assert.Equal(-1, resumedAtFrame);
        host.Step();
        Assert.Equal(2, resumedAtFrame);
    }

    [Fact]
    public void The_clock_scales_clamps_and_keeps_real_time()
    {
        var host = new HeadlessHost();
        host.Time.timeScale = 0.5f;
        host.Step(0.1);
        host.Time.timeScale = 0f;
        host.Step(0.2);
        host.Step(5.0);
        // Only the first frame moves scaled time: 0.1 x 0.5 = 0.05, and a scale of 0 adds nothing.
        // The 5 second frame is clamped to 1/3 in unscaledDeltaTime, while real time keeps it all:
        // 0.1 + 0.2 + 5 = 5.3.
        Assert.Equal(0.05f, host.Time.time, 5);
        Assert.Equal(0f, host.Time.deltaTime);
        Assert.Equal(1f / 3f, host.Time.unscaledDeltaTime, 5);
        Assert.Equal(5.3f, host.Time.realtimeSinceStartup, 5);
        Assert.Equal(3, host.Time.frameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.timeScale = -1f);
    }

    [Fact]
    public void Step_until_reports_the_frames_it_took_and_fails_past_its_limit()
    {
        var host = new HeadlessHost();
        // A new host is at frame 0, so reaching frame 5 takes 5 steps.
        Assert.Equal(5, host.StepUntil(() => host.Time.frameCount == 5));
        Assert.Throws<InvalidOperationException>(() => host.StepUntil(() => false, maxFrames: 10));
    }

    private sealed class AppProbe : Component
    {
        public List<string> Lines = [];

        protected override void OnApplicationFocus(bool hasFocus) => Lines.Add($"focus {hasFocus}");

        protected override void OnApplicationPause(bool paused) => Lines.Add($"pause {paused}");

        protected override void OnApplicationQuit() => Lines.Add("quit");

        protected override void OnDestroy() => Lines.Add("destroyed");
    }

    [Fact]
    public void App_moments_reach_components_first_then_subscribers()
    {
        var host = new HeadlessHost();
        AppProbe probe = null!;
        host.LoadScene("S", scene => probe = scene.CreateGameObject("App").AddComponent<AppProbe>());
        var app = host.World.Application;
        app.focusChanged += f => probe.Lines.Add($"event focus {f}");
        app.pauseChanged += p => probe.Lines.Add($"event pause {p}");
        app.quitting += () => probe.Lines.Add("event quitting");
        host.SetFocus(false);
        // Focus is already lost, so this call must add no line.
        host.SetFocus(false);
        host.SetPaused(true);
        host.SetPaused(false);
        // Quitting calls the quit hook, then destroys the components, and only then raises the
        // event; the handler can still write to the list the probe created.
        host.Quit();
        Assert.Equal(
            ["focus False", "event focus False", "pause True", "event pause True", "pause False", "event pause False", "quit", "destroyed", "event quitting"],
            probe.Lines);
    }

    [Fact]
    public void Quit_and_open_url_requests_reach_the_host()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Application = new() { Version = "2.3.4" } });
        var app = host.World.Application;
        app.OpenURL("https://example.org/rate");
        app.Quit();
        Assert.Equal(["https://example.org/rate"], host.Urls.Opened);
        // No step is needed: the request shows on the loop as soon as Quit has been called.
        Assert.True(host.World.Loop.QuitRequested);
        Assert.Equal("2.3.4", app.version);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_other_components_still_update()
    {
        // With throwing turned off, an error in a hook goes to the log, so 2 frames give 2 entries
        // for Throws.Update. The strict host below keeps the default and lets Step throw instead.
        var host = new HeadlessHost(new HeadlessHostOptions { ThrowOnComponentException = false });
        AppProbe probe = null!;
        host.LoadScene("S", scene =>
        {
            scene.CreateGameObject("Bad").AddComponent<Throws>();
            probe = scene.CreateGameObject("Good").AddComponent<AppProbe>();
        });
        host.StepFrames(2);
        host.SetPaused(true);
        Assert.Contains("pause True", probe.Lines);
        Assert.Equal(2, host.Log.Errors.Count(e => e.Message.Contains("Throws.Update")));

        var strict = new HeadlessHost();
        strict.LoadScene("S", scene => scene.CreateGameObject("Bad").AddComponent<Throws>());
        Assert.Throws<AggregateException>(strict.Step);
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }

    private sealed class InputProbe : Component
    {
        public List<string> Lines = [];

        protected override void Update()
        {
            // The order of these checks sets the order of lines within a frame: back, text, key,
            // pointer, wheel.
            if (Input.backPressed)
                Lines.Add("back");
            if (Input.inputString.Length > 0)
                Lines.Add($"typed {Input.inputString}");
            if (Input.GetEditKeyDown(EditKey.Backspace))
                Lines.Add("backspace");
            foreach (var e in Input.pointerEvents)
                Lines.Add($"{e.phase} {e.position.X},{e.position.Y}");
            if (Input.mouseScrollDelta.Y != 0)
                Lines.Add($"wheel {Input.mouseScrollDelta.Y}");
        }
    }

    [Fact]
    public void Components_read_pointer_changes_keys_and_text_of_their_frame()
    {
        var host = new HeadlessHost();
        InputProbe probe = null!;
        host.LoadScene("S", scene => probe = scene.CreateGameObject("Input").AddComponent<InputProbe>());
        // Two steps over 20 pixels give moves to 20 and 30, and the release stays at 30. The
        // MoveTo after it has no button held, so it adds no line.
        host.DragInSteps(new Vector2(10, 10), new Vector2(30, 10), steps: 2);
        host.MoveTo(new Vector2(50, 50));
        host.PressBack();
        host.Type("ab");
        host.PressKey(EditKey.Backspace);
        host.Wheel(-1f, new Vector2(5, 5));
        host.Step();
        Assert.Equal(
            ["Began 10,10", "Moved 20,10", "Moved 30,10", "Ended 30,10", "back", "typed ab", "backspace", "wheel -1"],
            probe.Lines);
    }

    [Fact]
    public void A_release_outside_the_canvas_ends_the_touch_where_it_was_last_seen()
    {
        var host = new HeadlessHost();
        InputProbe probe = null!;
        host.LoadScene("S", scene => probe = scene.CreateGameObject("Input").AddComponent<InputProbe>());
        // Four frames: a press at 1,2; leaving the canvas while held, which reports nothing; a
        // release outside, which ends the touch at its last known position; and a press outside,
        // which starts no touch because it has no position.
        host.StepWith(new InputSnapshot { PointerPosition = new Vector2(1, 2), PointerDown = true }, 0.016);
        host.StepWith(new InputSnapshot { PointerPosition = null, PointerDown = true }, 0.016);
        host.StepWith(new InputSnapshot { PointerPosition = null, PointerDown = false }, 0.016);
        host.StepWith(new InputSnapshot { PointerPosition = null, PointerDown = true }, 0.016);
        Assert.Equal(["Began 1,2", "Ended 1,2"], probe.Lines);
    }
}
