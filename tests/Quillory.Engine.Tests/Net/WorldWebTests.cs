/*
 * Checks how an engine world is wired to its host for web requests and reachability. Requests made
 * through the world travel over the HttpClient given to the host, and their callbacks run when the
 * host steps a frame. The server echoes a header that is set only on that client, so the answer
 * reveals which client sent the request.
 */
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Tests.Net;

public sealed class WorldWebTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly LoopbackHttpServer _server = new(context =>
        LoopbackHttpServer.Reply(context, 200, $"hello {context.Request.Headers["X-Player"] ?? "stranger"}"));

    /// <summary>
    /// The server answers "hello stranger" when the header is missing, so "hello p1" proves that
    /// this client was used.
    /// </summary>
    private readonly HttpClient _client = new() { DefaultRequestHeaders = { { "X-Player", "p1" } } };

    public void Dispose()
    {
        _server.Dispose();
        _client.Dispose();
    }

    /// <summary>Blocks until the answer has been posted to the loop (it runs only when a frame steps).</summary>
    private static void WaitForPost(HeadlessHost host) =>
        Assert.True(SpinWait.SpinUntil(() => host.World.Dispatcher.PendingCount > 0, Limit), "nothing was posted to the loop");

    [Fact]
    public void The_worlds_requests_go_through_the_hosts_client_and_answer_on_a_frame()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Http = _client });
        WebResult<string>? answer = null;

        host.World.Web.Get(_server.Url("/hello"), result => answer = result);
        WaitForPost(host);
        // The answer is already queued at this point. Only the step that follows may run it.
        Assert.Null(answer);
        host.Step();

        Assert.Equal("hello p1", answer?.Body);
    }

    [Fact]
    public async Task Disposing_the_world_drops_answers_not_yet_run_and_refuses_new_requests_but_keeps_the_hosts_client()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Http = _client });
        var answered = false;
        host.World.Web.Get(_server.Url("/late"), _ => answered = true);
        WaitForPost(host);

        host.Dispose();
        // Gives the queued answer a chance to run after disposal, so the check below is not true
        // merely for want of a frame.
        host.Step();

        Assert.False(answered);
        Assert.Throws<ObjectDisposedException>(() => host.World.Web);
        // A disposed HttpClient would throw here, so this shows that the client outlives the host
        // it was lent to.
        Assert.Equal("hello p1", await _client.GetStringAsync(_server.Url("/again")));
    }

    [Fact]
    public void Components_read_the_reachability_the_host_set_and_a_plain_world_reads_the_machines()
    {
        using var host = new HeadlessHost();
        host.Reachability.Current = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, host.World.Reachability.Current);
        // The world sees the second value without a step in between, so it reads the host's
        // current setting and not a copy taken at creation.
        host.Reachability.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, host.World.Reachability.Current);

        using var world = new EngineWorld(new EngineOptions { Graphics = new RecordingRenderer(), Log = new RecordingEngineLog() });
        // Only the type is checked, since the answer itself depends on the machine running the
        // test.
        Assert.IsType<SystemReachability>(world.Reachability);
    }
}
