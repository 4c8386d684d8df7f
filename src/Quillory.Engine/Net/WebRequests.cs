using System.Net.Http.Headers;
using System.Text;

using Quillory.Engine.Hosting;

namespace Quillory.Engine.Net;

/// <summary>The web requests of one world: sent off the frame loop, answered on it.</summary>
/// <remarks>
/// <para>Requests run on the thread pool through the host's <see cref="HttpClient"/>. Every answer,
/// success or failure, is handed back through the loop's post delegate, so callbacks only ever run
/// on the loop.</para>
/// <para>The Task forms are completed inside such a posted action as well. Awaited from code on the
/// loop with the loop's <see cref="SynchronizationContext"/> installed, the await resumes through that
/// context, i.e. on the loop; awaited without a context, it resumes inline inside the posted action,
/// which is on the loop too.</para>
/// <para>Disposing (the world is torn down; call it on the loop) cancels everything in flight: no
/// callback runs afterwards, not even for an answer that was already posted, and pending tasks end
/// cancelled on the loop. Requests made after disposing are dropped the same way.</para>
/// <para>There are no retries here; callers own their retry policy.</para>
/// <para>A GET can be prefetched: sent ahead (while something else shows, say) and its answer taken by the
/// next <see cref="Get"/> or <see cref="GetBytes"/> of the same address, which then waits only for what is
/// still to come. A prefetch that failed is not taken; that GET is sent anew.</para>
/// </remarks>
public sealed class WebRequests : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private const string DefaultContentType = "application/octet-stream";

    private static readonly Dictionary<string, string> NoHeaders = [];

    private static readonly BodyReader<string> Text = new(
        "", static (content, token) => content.ReadAsStringAsync(token));

    private static readonly BodyReader<byte[]> Bytes = new(
        [], static (content, token) => content.ReadAsByteArrayAsync(token));

    private readonly HttpClient _client;
    private readonly OffLoopWork _work;
    private readonly Lock _prefetchLock = new();
    private readonly Dictionary<string, PrefetchedGet> _prefetched = new(StringComparer.Ordinal);
    private TimeSpan _timeout = DefaultTimeout;

    /// <param name="client">Configured by the host (base handler, headers); shared, never disposed here.</param>
    /// <param name="postToLoop">Runs an action at the start of the next frame; callable from any thread.</param>
    public WebRequests(HttpClient client, Action<Action> postToLoop)
    {
        ArgumentNullException.ThrowIfNull(client);
        _client = client;
        _work = new OffLoopWork(postToLoop);
    }

    /// <summary>How long a request may take from sending to the last byte of the answer; applies to requests started later.</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out must be positive or infinite.");
            _timeout = value;
        }
    }

    /// <summary>GETs a text (decoded by the answer's charset, UTF-8 when none).</summary>
    public void Get(string url, Action<WebResult<string>> callback) =>
        Start(Outgoing.Get(url), Text, callback);

    /// <summary>
    /// Sends a GET now for a later <see cref="Get"/> or <see cref="GetBytes"/> of the same address to take.
    /// <paramref name="arrived"/>, when given, sees the answer on the loop as soon as it is in (to prefetch
    /// what it names, say), before a GET that took it is answered. Prefetching an address already
    /// prefetched and not yet taken does nothing.
    /// </summary>
    public void Prefetch(string url, Action<WebResult<byte[]>>? arrived = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_work.IsDisposed)
            return;
        var timeout = _timeout;
        lock (_prefetchLock)
        {
            if (_prefetched.ContainsKey(url))
                return;
            var prefetch = new PrefetchedGet();
            prefetch.Answer = Task.Run(async () =>
            {
                var result = await SendAsync(Outgoing.Get(url), Bytes, timeout).ConfigureAwait(false);
                if (result is not null && arrived is not null && !_work.IsDisposed)
                {
                    var seen = new TaskCompletionSource();
                    _work.Post(() =>
                    {
                        try
                        {
                            if (!_work.IsDisposed && !prefetch.Dropped)
                                arrived(result);
                        }
                        finally
                        {
                            seen.SetResult();
                        }
                    });
                    await seen.Task.ConfigureAwait(false);
                }
                return result;
            });
            _prefetched[url] = prefetch;
        }
    }

    /// <summary>Addresses prefetched and not yet taken by a GET.</summary>
    public IReadOnlyCollection<string> PrefetchedUrls
    {
        get
        {
            lock (_prefetchLock)
                return [.. _prefetched.Keys];
        }
    }

    /// <summary>Forgets every prefetch no GET has taken; requests still in flight finish unheard, their arrival unseen.</summary>
    public void DropPrefetched()
    {
        lock (_prefetchLock)
        {
            foreach (var prefetch in _prefetched.Values)
                prefetch.Dropped = true;
            _prefetched.Clear();
        }
    }

    /// <summary>POSTs <paramref name="body"/> as UTF-8 with the given content type (e.g. "application/json") and reads a text answer.</summary>
    public void Post(string url, string body, string contentType, Action<WebResult<string>> callback) =>
        Start(Outgoing.Post(url, body, contentType), Text, callback);

    /// <summary>The same POST with extra request headers, by name.</summary>
    public void Post(string url, string body, string contentType, IReadOnlyDictionary<string, string> headers, Action<WebResult<string>> callback)
    {
        ArgumentNullException.ThrowIfNull(headers);
        Start(Outgoing.Post(url, body, contentType) with { Headers = headers }, Text, callback);
    }

    /// <summary>GETs raw bytes (bundle files, for example).</summary>
    public void GetBytes(string url, Action<WebResult<byte[]>> callback) =>
        Start(Outgoing.Get(url), Bytes, callback);

    /// <summary>GETs an image's encoded bytes and its content type; decoding is left to the caller.</summary>
    public void DownloadImage(string url, Action<WebResult<byte[]>> callback) =>
        Start(Outgoing.Get(url, accept: "image/*"), Bytes, callback);

    /// <summary>
    /// GETs a picture from an address someone else named: refused once the answer passes
    /// <paramref name="maxBytes"/> (announced or as read) or takes longer than <paramref name="timeout"/>.
    /// </summary>
    public void DownloadImage(string url, long maxBytes, TimeSpan timeout, Action<WebResult<byte[]>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (_work.IsDisposed)
            return;
        var reader = new BodyReader<byte[]>([], (content, token) => ReadCappedAsync(content, maxBytes, token));
        var request = Outgoing.Get(url, accept: "image/*");
        _ = Task.Run(async () =>
        {
            var result = await SendAsync(request, reader, timeout).ConfigureAwait(false);
            if (result is not null)
                _work.Deliver(() => callback(result));
        });
    }

    private static async Task<byte[]> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBytes)
            throw new InvalidDataException($"the answer of {content.Headers.ContentLength} bytes is over the {maxBytes}-byte limit");
        using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > maxBytes)
                throw new InvalidDataException($"the answer is over the {maxBytes}-byte limit");
            await kept.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
        }
        return kept.ToArray();
    }

    public Task<WebResult<string>> GetAsync(string url) => StartAsync(Outgoing.Get(url), Text);

    public Task<WebResult<string>> PostAsync(string url, string body, string contentType) =>
        StartAsync(Outgoing.Post(url, body, contentType), Text);

    public Task<WebResult<byte[]>> GetBytesAsync(string url) => StartAsync(Outgoing.Get(url), Bytes);

    public Task<WebResult<byte[]>> DownloadImageAsync(string url) =>
        StartAsync(Outgoing.Get(url, accept: "image/*"), Bytes);

    public void Dispose() => _work.Dispose();

    private void Start<T>(Outgoing request, BodyReader<T> reader, Action<WebResult<T>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_work.IsDisposed)
            return;

        var timeout = _timeout;
        var ahead = TakePrefetched(request);
        _ = Task.Run(async () =>
        {
            var result = ahead is null ? null : await FromPrefetchedAsync(ahead, reader).ConfigureAwait(false);
            result ??= await SendAsync(request, reader, timeout).ConfigureAwait(false);
            if (result is not null)
                _work.Deliver(() => callback(result));
        });
    }

    private Task<WebResult<T>> StartAsync<T>(Outgoing request, BodyReader<T> reader)
    {
        var completion = new TaskCompletionSource<WebResult<T>>();
        var lifetime = _work.Lifetime;
        var cancellation = lifetime.Register(() => _work.Post(() => completion.TrySetCanceled(lifetime)));
        Start(request, reader, result =>
        {
            cancellation.Dispose();
            completion.TrySetResult(result);
        });
        return completion.Task;
    }

    private Task<WebResult<byte[]>?>? TakePrefetched(Outgoing request)
    {
        if (request.Method != HttpMethod.Get || request.Accept is not null)
            return null;
        lock (_prefetchLock)
            return _prefetched.Remove(request.Url, out var ahead) ? ahead.Answer : null;
    }

    /// <summary>The prefetched answer read as the GET that took it reads its own; null when it failed (or the world closed) and the GET goes out anew.</summary>
    private async Task<WebResult<T>?> FromPrefetchedAsync<T>(Task<WebResult<byte[]>?> ahead, BodyReader<T> reader)
    {
        var raw = await ahead.ConfigureAwait(false);
        if (raw is null || !raw.Success || _work.IsDisposed)
            return null;
        if (raw.Body is T same)
            return new WebResult<T> { Body = same, StatusCode = raw.StatusCode, ContentType = raw.ContentType };
        using var content = new ByteArrayContent(raw.Body);
        if (raw.ContentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", raw.ContentType);
        var body = await reader.Read(content, CancellationToken.None).ConfigureAwait(false);
        return new WebResult<T> { Body = body, StatusCode = raw.StatusCode, ContentType = raw.ContentType };
    }

    /// <summary>Sends and reads the whole answer; null when the world was torn down meanwhile.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The request's boundary: any failure of the client becomes a request error, never a throw on the loop.")]
    private async Task<WebResult<T>?> SendAsync<T>(Outgoing outgoing, BodyReader<T> reader, TimeSpan timeout)
    {
        if (!Uri.TryCreate(outgoing.Url, UriKind.Absolute, out var url)
            || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            return Failed(reader, WebError.InvalidRequest, $"Not an http(s) address: \"{outgoing.Url}\"");

        HttpContent? content = null;
        if (outgoing.Body is not null)
        {
            if (!MediaTypeHeaderValue.TryParse(outgoing.ContentType ?? DefaultContentType, out var mediaType))
                return Failed(reader, WebError.InvalidRequest, $"Malformed content type: \"{outgoing.ContentType}\"");
            mediaType.CharSet = "utf-8"; // the body is always encoded as UTF-8, whatever the caller named
            content = new StringContent(outgoing.Body, Encoding.UTF8, mediaType);
        }

        using var request = new HttpRequestMessage(outgoing.Method, url) { Content = content };
        if (outgoing.Accept is not null)
            request.Headers.Accept.ParseAdd(outgoing.Accept);
        foreach (var (name, value) in outgoing.Headers ?? NoHeaders)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value))
                return Failed(reader, WebError.InvalidRequest, $"Not a request header: \"{name}\"");
        }

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_work.Lifetime);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await _client.SendAsync(request, deadline.Token).ConfigureAwait(false);
            var body = await reader.Read(response.Content, deadline.Token).ConfigureAwait(false);
            var (error, text) = response.IsSuccessStatusCode ? (WebError.None, "") : WebFailures.FromStatus(response);
            return new WebResult<T>
            {
                Body = body,
                StatusCode = (int)response.StatusCode,
                ContentType = response.Content.Headers.ContentType?.ToString(),
                Error = error,
                ErrorText = text,
            };
        }
        catch (OperationCanceledException) when (_work.Lifetime.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException)
        {
            // Either our deadline or the client's own time-out fired, whichever is shorter.
            var (error, text) = WebFailures.FromTimeout(url, Shorter(timeout, _client.Timeout));
            return Failed(reader, error, text);
        }
        catch (Exception exception)
        {
            var (error, text) = WebFailures.FromException(url, exception);
            return Failed(reader, error, text);
        }
    }

    private static TimeSpan Shorter(TimeSpan a, TimeSpan b)
    {
        if (a == System.Threading.Timeout.InfiniteTimeSpan)
            return b;
        if (b == System.Threading.Timeout.InfiniteTimeSpan)
            return a;
        return a < b ? a : b;
    }

    private static WebResult<T> Failed<T>(BodyReader<T> reader, WebError error, string text) =>
        new() { Body = reader.Empty, Error = error, ErrorText = text };

    private sealed class PrefetchedGet
    {
        public Task<WebResult<byte[]>?> Answer { get; set; } = null!;

        public volatile bool Dropped;
    }

    private sealed record BodyReader<T>(T Empty, Func<HttpContent, CancellationToken, Task<T>> Read);

    private sealed record Outgoing(HttpMethod Method, string Url, string? Body, string? ContentType, string? Accept)
    {
        public IReadOnlyDictionary<string, string>? Headers { get; init; }

        public static Outgoing Get(string url, string? accept = null) => new(HttpMethod.Get, url, null, null, accept);

        public static Outgoing Post(string url, string body, string contentType)
        {
            ArgumentNullException.ThrowIfNull(body);
            return new(HttpMethod.Post, url, body, contentType, null);
        }
    }
}
