/*
 * Runs WebRequests against small local servers and checks what reaches the callback: body, status,
 * kind of error and error text. Answers are posted to a LoopQueue and their callbacks run only
 * when the test pumps it, so most tests go through Await, which sends a request and pumps until
 * its result is there. Tests about prefetching, threads and disposal work the queue by hand with
 * WaitForPost, PendingCount and RunPending, to act between the posting of an answer and its
 * running.
 */
using System.Net;
using System.Text;
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;

namespace Quillory.Engine.Tests.Net;

public sealed class WebRequestsTests : IDisposable
{
    private readonly LoopQueue _loop = new();
    /// <summary>
    /// Without UseProxy = false, a proxy configured on the machine could stand between the client
    /// and the loopback servers.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { UseProxy = false });
    private readonly WebRequests _web;

    /// <summary>
    /// Handing over _loop.Post is what ties callbacks to the queue: WebRequests posts work there,
    /// and the thread that pumps the queue runs it.
    /// </summary>
    public WebRequestsTests() => _web = new WebRequests(_client, _loop.Post);

    public void Dispose()
    {
        _web.Dispose();
        _client.Dispose();
    }

    /// <summary>
    /// Turns a callback request into a blocking call. The callback runs inside PumpUntil on the
    /// calling thread, so the local needs no lock, and a request whose callback never comes cannot
    /// return from here as a success.
    /// </summary>
    private WebResult<T> Await<T>(Action<Action<WebResult<T>>> send)
    {
        WebResult<T>? result = null;
        send(r => result = r);
        _loop.PumpUntil(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Puts everything the server received into one string, so a single comparison covers it. A
    /// missing header leaves empty brackets, as in "GET /live/time [] [] ".
    /// </summary>
    private static async Task Echo(HttpListenerContext context)
    {
        using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var request = context.Request;
        await LoopbackHttpServer.Reply(context, 200, $"{request.HttpMethod} {request.Url!.AbsolutePath} [{request.ContentType}] [{request.Headers["Accept"]}] {body}");
    }

    [Fact]
    public void Get_and_post_deliver_the_answer_text_with_its_status()
    {
        using var server = new LoopbackHttpServer(Echo);

        var got = Await<string>(done => _web.Get(server.Url("/live/time"), done));
        // The umlaut and the euro sign take several bytes in UTF-8, and Echo decodes as UTF-8, so
        // another encoding on the way out would garble the echoed body.
        var posted = Await<string>(done =>
            _web.Post(server.Url("/live/geo"), "{\"city\":\"Zürich €\"}", "application/json", done));

        Assert.True(got.Success);
        Assert.Equal(200, got.StatusCode);
        Assert.Equal("", got.ErrorText);
        Assert.Equal("GET /live/time [] [] ", got.Body);
        Assert.Equal("text/plain; charset=utf-8", got.ContentType);
        Assert.True(posted.Success);
        Assert.Equal("POST /live/geo [application/json; charset=utf-8] [] {\"city\":\"Zürich €\"}", posted.Body);
    }

    [Fact]
    public void A_post_carries_the_headers_it_is_given_and_refuses_one_that_is_no_request_header()
    {
        string? region = null;
        using var server = new LoopbackHttpServer(context =>
        {
            region = context.Request.Headers["X-Quillory-Region"];
            return LoopbackHttpServer.Reply(context, 200, "ok");
        });

        var sent = Await<string>(done =>
            _web.Post(server.Url("/live/geo"), "{}", "application/json", new Dictionary<string, string> { ["X-Quillory-Region"] = "AT" }, done));
        // Content-Type belongs to the content, not to the request headers, so it is refused here.
        // The request count of 1 shows that the refusal comes before anything is sent.
        var refused = Await<string>(done =>
            _web.Post(server.Url("/live/geo"), "{}", "application/json", new Dictionary<string, string> { ["Content-Type"] = "text/plain" }, done));

        Assert.Equal(("ok", "AT"), (sent.Body, region));
        Assert.Equal(WebError.InvalidRequest, refused.Error);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void Bytes_and_images_arrive_unchanged_with_their_content_type()
    {
        // Holds each byte value from 0 to 255 once, so a detour through text decoding would damage
        // it and fail the comparison.
        var payload = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        string? accept = null;
        using var server = new LoopbackHttpServer(context =>
        {
            accept = context.Request.Headers["Accept"];
            return LoopbackHttpServer.Reply(context, 200, payload, "image/png");
        });

        var bytes = Await<byte[]>(done => _web.GetBytes(server.Url("/android/cards"), done));
        // The server overwrites accept on each request, so after this second call it holds the
        // header sent by DownloadImage, not the one from GetBytes.
        var image = Await<byte[]>(done => _web.DownloadImage(server.Url("/me.png"), done));

        Assert.Equal(payload, bytes.Body);
        Assert.Equal(payload, image.Body);
        Assert.Equal("image/png", image.ContentType);
        Assert.Equal("image/*", accept);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    public void Http_errors_carry_the_status_line_and_keep_the_body(int status, string errorText)
    {
        using var server = new LoopbackHttpServer(context =>
            LoopbackHttpServer.Reply(context, status, "{\"errorMessage\":\"no\"}", "application/json"));

        // An HTTP error still fills in the body and status code. The error text is built like a
        // status line: protocol version, number and reason phrase.
        var result = Await<string>(done => _web.Get(server.Url("/config2.5.1.json"), done));

        Assert.False(result.Success);
        Assert.Equal(WebError.Http, result.Error);
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(errorText, result.ErrorText);
        Assert.Equal("{\"errorMessage\":\"no\"}", result.Body);
    }

    [Fact]
    public void A_prefetched_get_is_sent_once_seen_first_and_taken_by_the_next_get_of_its_address_only()
    {
        // Numbers the answers, so a body tells which request produced it: "Zürich 1" can only come
        // from the prefetch.
        var served = 0;
        using var server = new LoopbackHttpServer(context =>
            LoopbackHttpServer.Reply(context, 200, $"Zürich {Interlocked.Increment(ref served)}", "text/plain; charset=utf-8"));
        var url = server.Url("/android/bundlesDebug.txt");
        var heard = new List<string>();

        _web.Prefetch(url, seen => heard.Add("seen " + Encoding.UTF8.GetString(seen.Body)));
        // The address is already being prefetched, so this call sends nothing and its callback
        // never runs: "seen twice" is missing from heard, and the server counts two requests in
        // all.
        _web.Prefetch(url, seen => heard.Add("seen twice"));
        Assert.Equal([url], _web.PrefetchedUrls);
        // The loop has not been pumped yet, so the prefetch's own callback is still outstanding.
        // The Get must take over the prefetched answer and yet be heard after "seen".
        var taken = Await<string>(done => _web.Get(url, result =>
        {
            heard.Add("got " + result.Body);
            done(result);
        }));
        // The Get above used up the stored answer, so this one goes to the server and brings
        // "Zürich 2".
        var again = Await<byte[]>(done => _web.GetBytes(url, done));

        Assert.Equal(["seen Zürich 1", "got Zürich 1"], heard);
        Assert.Equal("text/plain; charset=utf-8", taken.ContentType);
        Assert.Equal("Zürich 2", Encoding.UTF8.GetString(again.Body));
        Assert.Empty(_web.PrefetchedUrls);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void A_failed_prefetch_and_a_dropped_one_leave_the_get_to_send_its_own()
    {
        var served = 0;
        // Only the first request gets a 503, and that is the failing prefetch because the test
        // waits for its result before sending more. The counter is raised with Interlocked as
        // handlers may run on different threads.
        using var server = new LoopbackHttpServer(context =>
            Interlocked.Increment(ref served) == 1
                ? LoopbackHttpServer.Reply(context, 503, "busy")
                : LoopbackHttpServer.Reply(context, 200, "list " + served));
        var failing = server.Url("/android/bundlesDebug.txt");
        var dropped = server.Url("/android/cards_classic");
        WebResult<byte[]>? failure = null;
        // The failure is passed to the callback but not kept for a later Get, which would
        // otherwise be handed the 503.
        _web.Prefetch(failing, seen => failure = seen);
        _loop.PumpUntil(() => failure is not null);
        var droppedSeen = false;
        _web.Prefetch(dropped, _ => droppedSeen = true);
        // Waits until the answer is queued without running it, so that DropPrefetched falls
        // exactly between posting and running. RunPending then works off the queue, and the
        // callback must stay silent.
        _loop.WaitForPost();
        _web.DropPrefetched();
        _loop.RunPending();

        var retried = Await<string>(done => _web.Get(failing, done));
        var fresh = Await<string>(done => _web.Get(dropped, done));

        Assert.Equal(WebError.Http, failure!.Error);
        Assert.False(droppedSeen);
        Assert.True(retried.Success);
        Assert.True(fresh.Success);
        Assert.Empty(_web.PrefetchedUrls);
        // Two prefetches plus one new request for each address make four.
        Assert.Equal(4, server.RequestCount);
    }

    [Fact]
    public void Refused_connection_time_out_and_hang_up_are_told_apart()
    {
        // Nothing listens on this port, so connecting to it is refused.
        var closedPort = FreePort.Take();
        using var silent = new SilentTcpServer();
        using var hangingUp = new SilentTcpServer(hangUp: true);
        // Shares the client and the loop with _web and differs only in its 200 ms limit, which
        // appears as "0.2 s" in the error text.
        using var impatient = new WebRequests(_client, _loop.Post) { Timeout = TimeSpan.FromMilliseconds(200) };

        var refused = Await<string>(done => _web.Get($"http://127.0.0.1:{closedPort}/live/time", done));
        var timedOut = Await<byte[]>(done => impatient.GetBytes(silent.Url("/android/bundlesDebug.txt"), done));
        var hungUp = Await<string>(done => _web.Get(hangingUp.Url("/live/time"), done));

        Assert.Equal(WebError.ConnectionRefused, refused.Error);
        Assert.Equal($"Connection refused (127.0.0.1:{closedPort})", refused.ErrorText);
        Assert.Equal(0, refused.StatusCode);
        Assert.Equal("", refused.Body);
        Assert.Equal(WebError.Timeout, timedOut.Error);
        Assert.StartsWith("Request timed out after 0.2 s", timedOut.ErrorText);
        Assert.Empty(timedOut.Body);
        Assert.Equal(WebError.Network, hungUp.Error);
        // Authority is host and port without the path. The wording after the colon is left
        // unchecked.
        Assert.StartsWith($"Network error ({new Uri(hangingUp.Url("/")).Authority}): ", hungUp.ErrorText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capped_picture_download_refuses_an_answer_over_its_byte_limit(bool announced)
    {
        using var server = new LoopbackHttpServer(async context =>
        {
            // A chunked answer carries no Content-Length, so the limit must then hold while the
            // bytes are being read. With an announced length it can be compared beforehand.
            context.Response.SendChunked = !announced;
            await LoopbackHttpServer.Reply(context, 200, new byte[5000], "image/png");
        });

        var small = Await<byte[]>(done => _web.DownloadImage(server.Url("/p.png"), 6000, TimeSpan.FromSeconds(10), done));
        // 5000 bytes fit under 6000 but not under 4096. The answer over the limit is refused
        // whole: the body is empty, not cut off at the limit.
        var large = Await<byte[]>(done => _web.DownloadImage(server.Url("/p.png"), 4096, TimeSpan.FromSeconds(10), done));

        Assert.Equal(5000, small.Body.Length);
        Assert.Equal(WebError.Network, large.Error);
        Assert.Contains("4096-byte limit", large.ErrorText, StringComparison.Ordinal);
        Assert.Empty(large.Body);
    }

    [Fact]
    public void A_capped_picture_download_gives_up_at_its_own_time_limit()
    {
        using var silent = new SilentTcpServer();

        // The 200 ms go in as an argument and _web's own Timeout is left alone, so the time-out
        // comes from the limit of this one call.
        var result = Await<byte[]>(done => _web.DownloadImage(silent.Url("/p.png"), 1000, TimeSpan.FromMilliseconds(200), done));

        Assert.Equal(WebError.Timeout, result.Error);
    }

    [Fact]
    public void An_unknown_host_is_a_name_resolution_error()
    {
        // The exception is built by hand and mapped directly, so the test needs no DNS lookup. The
        // expected text names the host from the address, not the exception's message.
        var failure = new HttpRequestException(
            HttpRequestError.NameResolutionError, "Name or service not known",
            new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound));

        var (error, text) = WebFailures.FromException(new Uri("https://config.example.invalid/config2.5.1.json"), failure);

        Assert.Equal(WebError.NameResolution, error);
        Assert.Equal("Cannot resolve host config.example.invalid", text);
    }

    [Fact]
    public void The_clients_own_shorter_time_out_is_reported_as_a_time_out()
    {
        using var silent = new SilentTcpServer();
        // HttpClient reports its own time-out as a cancelled task, which is easily mistaken for a
        // cancelled request. It has to arrive as Timeout and name the client's limit, 0.15 s.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromMilliseconds(150) };
        using var web = new WebRequests(client, _loop.Post);

        var result = Await<string>(done => web.Get(silent.Url("/"), done));

        Assert.Equal(WebError.Timeout, result.Error);
        Assert.StartsWith("Request timed out after 0.15 s", result.ErrorText);
    }

    /// <summary>
    /// The first three rows fail on the address: empty, without a host, and with a scheme other
    /// than HTTP. The last has a usable address, but "json" lacks the type/subtype form of a media
    /// type.
    /// </summary>
    [Theory]
    [InlineData("", "application/json")]
    [InlineData("/live/time", "application/json")]
    [InlineData("ftp://127.0.0.1/config.json", "application/json")]
    [InlineData("http://127.0.0.1:1/live/geo", "json")]
    public void Unusable_requests_fail_through_the_callback_without_sending(string url, string contentType)
    {
        // Await returns only once the callback has run, so this also shows that the error is
        // delivered there and not thrown from Post.
        var result = Await<string>(done => _web.Post(url, "{}", contentType, done));

        Assert.Equal(WebError.InvalidRequest, result.Error);
        Assert.NotEmpty(result.ErrorText);
    }

    [Fact]
    public void Answers_wait_for_the_loop_and_run_on_its_thread()
    {
        using var server = new LoopbackHttpServer(context => LoopbackHttpServer.Reply(context, 200, "ok"));
        var callbackThreads = new List<int>();

        _web.Get(server.Url("/a"), _ => callbackThreads.Add(Environment.CurrentManagedThreadId));
        _web.Get(server.Url("/b"), _ => callbackThreads.Add(Environment.CurrentManagedThreadId));
        // Waits for both answers to be queued without running either. That makes the empty list
        // below meaningful: the requests are finished, yet no callback has run.
        while (_loop.PendingCount < 2)
            _loop.WaitForPost();

        Assert.Equal(2, server.RequestCount);
        Assert.Empty(callbackThreads);

        var loopThread = Environment.CurrentManagedThreadId;
        _loop.RunPending();

        Assert.Equal([loopThread, loopThread], callbackThreads);
    }

    [Fact]
    public void Awaiting_on_the_loop_resumes_on_the_loop()
    {
        using var server = new LoopbackHttpServer(context => LoopbackHttpServer.Reply(context, 200, "tick"));
        (string Body, int Thread)? seen = null;
        var previous = SynchronizationContext.Current;
        // The await inside GetThenReportThread captures the context that is current when it is
        // reached, so the context must be set before the call. It can be restored right after,
        // because the method returns at its first unfinished await, and finally keeps it from
        // leaking into other code on this thread.
        SynchronizationContext.SetSynchronizationContext(new LoopSynchronizationContext(_loop));
        try
        {
            _ = GetThenReportThread();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var loopThread = Environment.CurrentManagedThreadId;
        // The continuation is posted to the loop, so the method finishes only while this thread
        // pumps. Resumed elsewhere, it would record another thread id.
        _loop.PumpUntil(() => seen is not null);

        Assert.Equal(("tick", loopThread), seen);

        async Task GetThenReportThread()
        {
            var result = await _web.GetAsync(server.Url("/live/time"));
            seen = (result.Body, Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void Disposing_drops_requests_in_flight_and_answers_not_yet_run()
    {
        using var server = new LoopbackHttpServer(context => LoopbackHttpServer.Reply(context, 200, "late"));
        using var silent = new SilentTcpServer();
        var web = new WebRequests(_client, _loop.Post);
        var ran = new List<string>();

        web.Get(server.Url("/answered"), _ => ran.Add("answered"));
        // Leaves the first answer queued but not run, one of the two states that Dispose has to
        // cope with.
        _loop.WaitForPost();
        web.Get(silent.Url("/in-flight"), _ => ran.Add("in flight"));
        var pendingTask = web.GetAsync(silent.Url("/in-flight-task"));
        // Makes sure a request has really reached the silent server before Dispose, so that one is
        // in flight and not merely about to start.
        Blocking.Within(silent.FirstRequestReceived);

        web.Dispose();
        // After disposal the callback form does nothing at all, while GetAsync hands back a
        // cancelled task, so that an awaiting caller is not left hanging.
        web.Get(server.Url("/after"), _ => ran.Add("after"));
        var afterTask = web.GetAsync(server.Url("/after-task"));
        // The server sees its connection close, which shows that Dispose aborts the request itself
        // and does not just ignore its answer.
        Blocking.Within(silent.FirstRequesterClosed());
        _loop.PumpUntil(() => pendingTask.IsCompleted && afterTask.IsCompleted);
        _loop.RunPending();

        Assert.Empty(ran);
        // Only "/answered" got through; the two requests made after Dispose never reached the
        // server.
        Assert.Equal(1, server.RequestCount);
        Assert.True(pendingTask.IsCanceled);
        Assert.True(afterTask.IsCanceled);
        Assert.Equal(0, _loop.PendingCount);
    }
}
