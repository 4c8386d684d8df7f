/*
 * Maps a bad status, a time-out or a thrown exception to a WebError and one line of text, which
 * WebRequests.SendAsync puts into its failed result. It keeps no state and leaves telling
 * time-outs from other exceptions to that caller.
 */
using System.Globalization;
using System.Net.Sockets;

namespace Quillory.Engine.Net;

/// <summary>Turns what went wrong with a request into an error kind and a log-ready text.</summary>
internal static class WebFailures
{
    public static (WebError Error, string Text) FromStatus(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        var line = $"HTTP/{response.Version} {(int)response.StatusCode}";
        // The reason may be empty, as HTTP/2 sends none; then the line ends at the code, without a
        // trailing space.
        return (WebError.Http, string.IsNullOrEmpty(reason) ? line : $"{line} {reason}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 2.5 seconds reads "2.5 s".
    /// </summary>
    public static (WebError Error, string Text) FromTimeout(Uri url, TimeSpan timeout) =>
        (WebError.Timeout, string.Create(
            CultureInfo.InvariantCulture, $"Request timed out after {timeout.TotalSeconds:0.###} s ({Authority(url)})"));

    public static (WebError Error, string Text) FromException(Uri url, Exception exception)
    {
        if (exception is HttpRequestException http)
        {
            if (http.HttpRequestError == HttpRequestError.NameResolutionError)
                return (WebError.NameResolution, $"Cannot resolve host {url.Host}");
            // A refusal is recognised by its socket code; other connection failures fall through
            // to Network below.
            if (FindSocketError(http) == SocketError.ConnectionRefused)
                return (WebError.ConnectionRefused, $"Connection refused ({Authority(url)})");
        }

        return (WebError.Network, $"Network error ({Authority(url)}): {exception.Message}");
    }

    /// <summary>
    /// Walks the inner exceptions outwards-in and returns the first socket code, or null, which
    /// matches no code.
    /// </summary>
    private static SocketError? FindSocketError(Exception exception)
    {
        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
                return socket.SocketErrorCode;
        }

        return null;
    }

    /// <summary>
    /// Uri.Port supplies the scheme's default when the address names none, such as 443 for https.
    /// </summary>
    private static string Authority(Uri url) => $"{url.Host}:{url.Port}";
}
