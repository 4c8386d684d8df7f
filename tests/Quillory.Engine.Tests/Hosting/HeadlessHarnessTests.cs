/*
 * Tests the headless host's stepping helpers and the log capture that tests rely on. The answer
 * tests start a task that waits until the host first reads the condition, then posts to the
 * world's dispatcher, so the condition can turn true only after the host has run that post. Small
 * frame limits show that frames are held back for the answer and not spent on polling. The
 * remaining tests check what a failure reports when the limit runs out, and how captured lines are
 * sorted.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Hosting;

public class HeadlessHarnessTests
{
    [Fact]
    public async Task Frames_wait_for_an_answer_from_off_the_loop_instead_of_running_out()
    {
        using var host = new HeadlessHost();
        var (answered, work) = AnswerOnceAsked(host);

        // Three frames are far too few for a thread to answer unless the frames wait for it.
        var frames = host.StepUntilAnswered(answered, maxFrames: 3);

        Assert.True(answered());
        Assert.InRange(frames, 1, 3);
        await work;
    }

    [Fact]
    public async Task Frames_of_no_time_wait_only_while_told_and_leave_the_clock_where_it_was()
    {
        using var host = new HeadlessHost();
        var (answered, work) = AnswerOnceAsked(host);

        // With frames of zero seconds, waitingOffLoop tells the host that an answer is still due;
        // the clock must then read exactly 0 however many frames ran.
        var frames = host.StepUntilAnswered(answered, waitingOffLoop: () => true, maxFrames: 2, frameSeconds: 0);

        Assert.True(answered());
        Assert.InRange(frames, 1, 2);
        Assert.Equal(0, host.Time.realtimeSinceStartupAsDouble);
        await work;
    }

    [Fact]
    public void A_host_of_its_own_steps_through_the_same_loop_numbering_its_frames_and_failing_with_its_context()
    {
        var stepped = new List<int>();

        // The callback gets the frame number from 0, and the result is the number of frames run:
        // 0, 1 and 2 are stepped, so 3 comes back.
        Assert.Equal(3, HeadlessHost.StepUntil(() => stepped.Count == 3, stepped.Add, maxFrames: 5));
        Assert.Equal([0, 1, 2], stepped);
        var failure = Assert.Throws<InvalidOperationException>(() => HeadlessHost.StepUntil(() => false, _ => { }, maxFrames: 2, () => "paced"));
        Assert.Equal("The condition did not hold within 2 frames; paced", failure.Message);
    }

    [Fact]
    public void Nothing_coming_back_fails_with_what_the_test_knows()
    {
        // Nothing is ever posted here, so the 50 ms limit on waiting off the loop ends the call,
        // with a TimeoutException and not the frame limit's InvalidOperationException.
        using var host = new HeadlessHost(new HeadlessHostOptions { OffLoopLimit = TimeSpan.FromMilliseconds(50) });

        var failure = Assert.Throws<TimeoutException>(() => host.StepUntilAnswered(() => false, context: () => "the last line"));

        Assert.Contains("the last line", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LogCapture_keeps_errors_apart_and_stops_hearing_when_disposed()
    {
        Action<bool, string>? sink = null;
        // Hear passes out its add callback and keeps the returned disposable; disposing the
        // capture runs it and clears sink, which the last assertion checks.
        var capture = LogCapture.Hear(add => { sink = add; return new Unsubscribe(() => sink = null); });
        sink!(false, "info");
        sink!(true, "error");
        capture.Dispose();

        Assert.Equal(["info"], capture.Lines);
        Assert.Equal(["error"], capture.Errors);
        Assert.True(capture.Logged("error"));
        Assert.Null(sink);
    }

    /// <summary>Work off the loop that posts its answer once the condition is first read; the condition says whether it came.</summary>
    private static (Func<bool> Answered, Task Work) AnswerOnceAsked(HeadlessHost host)
    {
        var answered = false;
        var asked = new TaskCompletionSource();
        var work = Task.Run(async () =>
        {
            await asked.Task;
            host.World.Dispatcher.Post(() => answered = true);
        });
        // The condition is read repeatedly, so TrySetResult is needed: SetResult would throw on
        // the second read.
        return (() => { asked.TrySetResult(); return answered; }, work);
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
