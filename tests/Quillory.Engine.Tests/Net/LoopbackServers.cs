/*
 * Provides loopback servers for network tests. The HTTP server runs each request through the
 * test's handler, while the TCP server stays silent or hangs up, for testing timeouts,
 * cancellation and broken connections. Both start listening in their constructors and accept in a
 * background loop nobody awaits, so their URLs work as soon as construction ends. Disposing closes
 * the listener, which makes the pending accept throw and so ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Quillory.Engine.Tests.Net;

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering with the test's handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handle;
    /// <summary>
    /// Written by the accept loop and read from the test's thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int _requests;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle;
        (_listener, Port) = StartOnFreePort();
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public int RequestCount => Volatile.Read(ref _requests);

    private readonly Task _accepting = Task.CompletedTask;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => _listener.Close();

    public static async Task Reply(
        HttpListenerContext context, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        await Reply(context, status, bytes, contentType);
    }

    public static async Task Reply(HttpListenerContext context, int status, byte[] body, string contentType)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // Counted in encoded bytes, not characters, and set before the body is written, because
        // headers can't change once output has begun.
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    private static (HttpListener, int) StartOnFreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            // The port is released before the listener binds it, so another process can take it in
            // between. Attempts 0 to 4 swallow that failure and try a new port; a sixth failure
            // reaches the caller.
            var port = FreePort.Take();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            // Handlers run on the pool, so a slow one doesn't hold up the next accept. The count
            // goes up first, so a handler already sees its own request included.
            _ = Task.Run(() => _handle(context));
        }
    }
}

/// <summary>A TCP server on 127.0.0.1 that accepts connections and never answers, or hangs up at once.</summary>
public sealed class SilentTcpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly bool _hangUp;
    private readonly List<TcpClient> _accepted = [];
    /// <summary>
    /// Continuations run asynchronously so that a test awaiting the first request doesn't resume
    /// inside the watcher that completes it.
    /// </summary>
    private readonly TaskCompletionSource<TcpClient> _firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SilentTcpServer(bool hangUp = false)
    {
        _hangUp = hangUp;
        _listener.Start();
        _ = AcceptLoopAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Completes once a client has sent the first bytes of a request.</summary>
    public Task FirstRequestReceived => _firstRequest.Task;

    /// <summary>
    /// Completes when the client whose request came first closed its end of that connection. (A connection merely
    /// accepted may carry no request: the client can open one for a request it then cancels and keep it idle.)
    /// </summary>
    public async Task FirstRequesterClosed()
    {
        var client = await _firstRequest.Task;
        var buffer = new byte[4096];
        var stream = client.GetStream();
        try
        {
            // Reads and discards the rest of the request until a read returns 0, which means the
            // client closed its end. A reset surfaces as IOException and counts as closed too.
            while (await stream.ReadAsync(buffer) > 0)
            {
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        // Stopping comes first so that no new connections are taken in; disposing the accepted
        // clients then ends the reads still pending on them.
        _listener.Stop();
        lock (_accepted)
        {
            foreach (var client in _accepted)
                client.Dispose();
        }
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                if (_hangUp)
                {
                    // These connections are neither stored nor watched, so with hangUp set
                    // FirstRequestReceived never completes.
                    client.Dispose();
                    continue;
                }

                lock (_accepted)
                    _accepted.Add(client);
                // Not awaited, because an idle connection would otherwise block accepting the one
                // that carries the request.
                _ = WatchForRequestAsync(client);
            }
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task WatchForRequestAsync(TcpClient client)
    {
        try
        {
            // One byte is enough to tell a request from an idle connection. Several connections
            // may send, so TrySetResult keeps the first and ignores the others.
            if (await client.GetStream().ReadAsync(new byte[1]) > 0)
                _firstRequest.TrySetResult(client);
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException)
        {
        }
    }
}

public static class FreePort
{
    /// <summary>A port nothing listens on right now (bound once by the OS, then released).</summary>
    public static int Take()
    {
        // Port 0 lets the OS choose. The number is only known to be free at this moment, so a
        // caller must be ready for its own bind to fail.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
