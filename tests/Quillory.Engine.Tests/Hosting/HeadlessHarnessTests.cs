using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Hosting;

public class HeadlessHarnessTests
{
    [Fact]
    public async Task Frames_wait_for_an_answer_from_off_the_loop_instead_of_running_out()
    {
        using var host = new HeadlessHost();
        var answered = false;
        var release = new TaskCompletionSource();
        var work = Task.Run(async () =>
        {
            await release.Task;
            host.World.Dispatcher.Post(() => answered = true);
        });

        // Three frames are far too few for a thread to answer unless the frames wait for it.
        var frames = host.StepUntilAnswered(() => { release.TrySetResult(); return answered; }, maxFrames: 3);

        Assert.True(answered);
        Assert.InRange(frames, 1, 3);
        await work;
    }

    [Fact]
    public void Nothing_coming_back_fails_with_what_the_test_knows()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { OffLoopLimit = TimeSpan.FromMilliseconds(50) });

        var failure = Assert.Throws<TimeoutException>(() => host.StepUntilAnswered(() => false, context: () => "the last line"));

        Assert.Contains("the last line", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LogCapture_keeps_errors_apart_and_stops_hearing_when_disposed()
    {
        Action<bool, string>? sink = null;
        var capture = LogCapture.Hear(add => { sink = add; return new Unsubscribe(() => sink = null); });
        sink!(false, "info");
        sink!(true, "error");
        capture.Dispose();

        Assert.Equal(["info"], capture.Lines);
        Assert.Equal(["error"], capture.Errors);
        Assert.True(capture.Logged("error"));
        Assert.Null(sink);
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
