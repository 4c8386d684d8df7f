/*
 * Checks how the outcome of a cloud function call reaches the caller: on which thread, with what
 * status, and as which failure when no answer comes. InvokeAsync returns at once and its callback
 * is posted to the test's Loop, so a test sees nothing until it pumps that queue. Any HTTP reply
 * counts as answered, even an error status, while a broken connection gives a CloudFailure with
 * status 0.
 */
using Quillory.Sdk.Cloud;

namespace Quillory.Sdk.Tests.Cloud;

public sealed class InvocationTests
{
    [Fact]
    public async Task Answers_and_error_answers_arrive_on_the_loop_with_their_status()
    {
        await using var server = await CloudServer.StartAsync();
        var service = server.Service("device-1");
        var client = service.CreateFunctionClient(service.CreateCredentials());
        var results = new List<(InvokeResult Result, int Thread)>();

        client.InvokeAsync("Quillory-live-doInitChecks", """{"FBid":"device-1","isGuest":true}""", null, r => results.Add((r, Environment.CurrentManagedThreadId)));
        client.InvokeAsync("Quillory-live-noSuchFunction", "{}", null, r => results.Add((r, Environment.CurrentManagedThreadId)));
        // Valid JSON, but FBid is a number where the function wants text, which earns the 400.
        client.InvokeAsync("Quillory-live-doInitChecks", "{\"FBid\": 5}", null, r => results.Add((r, Environment.CurrentManagedThreadId)));
        // Holds however quickly the server replies, because callbacks wait in the queue until the
        // loop is pumped.
        Assert.Empty(results);
        var loopThread = Environment.CurrentManagedThreadId;
        server.Loop.PumpUntil(() => results.Count == 3);

        Assert.All(results, r => Assert.Equal(loopThread, r.Thread));
        Assert.All(results, r => Assert.True(r.Result.Answered));
        // Three calls are under way together and may finish in any order, so they are sorted by
        // status: index 0 is the 200, 1 the 400 and 2 the 404.
        var byStatus = results.Select(r => r.Result).OrderBy(r => r.StatusCode).ToList();
        Assert.Equal([200, 400, 404], byStatus.Select(r => r.StatusCode));
        Assert.Contains("\"DBID\":\"1\"", byStatus[0].Payload, StringComparison.Ordinal);
        Assert.Equal("""{"errorMessage":"unknown function"}""", byStatus[2].Payload);
    }

    public enum Outage
    {
        ServerStopped,
        NeverAnswers,
        UnknownHost,
    }

    /// <summary>
    /// The expected messages are prefixes that stop before the port, as it differs from run to run.
    /// </summary>
    [Theory]
    [InlineData(Outage.ServerStopped, CloudFailure.ConnectionRefused, "connection refused (127.0.0.1:")]
    [InlineData(Outage.NeverAnswers, CloudFailure.Timeout, "no answer from 127.0.0.1:")]
    [InlineData(Outage.UnknownHost, CloudFailure.NameResolution, "cannot resolve host quillory-nowhere.invalid")]
    public async Task A_service_that_cannot_answer_is_reported_as_that_failure(Outage outage, CloudFailure expected, string message)
    {
        await using var server = await CloudServer.StartAsync();
        using var silent = new SilentListener();
        // ServerStopped takes the default arm: the address is the real server's, and stopping it
        // below leaves nobody listening there.
        var address = outage switch
        {
            Outage.NeverAnswers => silent.Address,
            Outage.UnknownHost => new Uri("http://quillory-nowhere.invalid/"),
            _ => server.Address,
        };
        if (outage == Outage.ServerStopped)
            await server.StopAsync();
        // 300 ms keeps the silent case short; the default would wait 20 s.
        var service = server.Service("device-1", address, TimeSpan.FromMilliseconds(300));

        var result = server.Invoke(service.CreateFunctionClient(service.CreateCredentials()), "Quillory-live-doBlacklistCheck", "{}");

        Assert.Equal(expected, result.Failure);
        Assert.False(result.Answered);
        Assert.StartsWith(message, result.FailureMessage, StringComparison.Ordinal);
        Assert.NotNull(result.Exception);
        Assert.Equal((0, ""), (result.StatusCode, result.Payload));
    }

    [Fact]
    public async Task Nothing_is_called_back_once_the_service_is_disposed()
    {
        await using var server = await CloudServer.StartAsync();
        var service = server.Service("device-1");
        var client = service.CreateFunctionClient(service.CreateCredentials());
        var called = false;

        client.InvokeAsync("Quillory-live-doBlacklistCheck", """{"FBid":"device-1"}""", null, _ => called = true);
        // Waits until the answer has been queued but does not run it, so the disposal falls
        // between arrival and callback.
        server.Loop.WaitForPost();
        service.Dispose();
        // Runs the queued item after the disposal; it must notice that the service is gone and
        // drop the result.
        server.Loop.RunPending();
        // A call made after the disposal must neither call back nor leave anything in the queue,
        // hence the pending count of 0.
        client.InvokeAsync("Quillory-live-doBlacklistCheck", """{"FBid":"device-1"}""", null, _ => called = true);

        Assert.False(called);
        Assert.Equal(0, server.Loop.PendingCount);
    }
}
