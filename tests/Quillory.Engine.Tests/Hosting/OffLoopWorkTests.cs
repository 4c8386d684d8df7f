/*
 * Tests work that runs off the loop and hands its answers back through a post delegate. LoopQueue
 * plays the loop, so the test decides when a posted answer runs and can dispose the work between
 * posting and running. A second test checks which HTTP clients are disposed along with the work.
 */
using Quillory.Engine.Hosting;
using Quillory.Engine.Tests.Net;

namespace Quillory.Engine.Tests.Hosting;

public class OffLoopWorkTests
{
    [Fact]
    public void Answers_come_back_on_the_loop_and_disposing_drops_those_posted_and_cancels_those_in_flight()
    {
        var loop = new LoopQueue();
        var work = new OffLoopWork(loop.Post);
        var heard = new List<string>();
        var stopped = new TaskCompletionSource();

        work.Run(_ => Task.FromResult("first"), heard.Add);
        loop.PumpUntil(() => heard.Count == 1);
        work.Run(_ => Task.FromResult("posted, never run"), heard.Add);
        // Ensures the second answer is already queued before Dispose, so RunPending really does
        // run a post whose answer must be dropped.
        loop.WaitForPost();
        work.Run(async lifetime =>
        {
            using var _ = lifetime.Register(stopped.SetResult);
            await Task.Delay(Timeout.Infinite, lifetime);
            return "never answered";
        }, heard.Add);
        work.Dispose();
        loop.RunPending();
        work.Run(_ => Task.FromResult("after disposing"), heard.Add);

        Blocking.Within(stopped.Task);
        Assert.Equal(["first"], heard);
    }

    [Fact]
    public void A_client_of_its_own_goes_with_it_and_a_shared_one_stays()
    {
        using var shared = new HttpClient();
        var work = new OffLoopWork(_ => { });
        Assert.Same(shared, work.ShareOrOwn(shared));
        var own = work.ShareOrOwn(null);
        Assert.Same(own, work.ShareOrOwn(null));

        work.Dispose();

        // CancelPendingRequests throws on a disposed HttpClient, which makes it a probe that needs
        // no network.
        Assert.Throws<ObjectDisposedException>(() => own.CancelPendingRequests());
        shared.CancelPendingRequests();
    }
}
