using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;

namespace Quillory.Game.Tests.Cloud.Support;

/// <summary>
/// Answers the functions a test scripts with exactly the bytes it gives, as a faulty backend would;
/// every other request, logins included, goes on to the real server.
/// </summary>
public sealed class ScriptedAnswers() : DelegatingHandler(new SocketsHttpHandler())
{
    private const string FunctionsPath = "/functions/";

    private readonly ConcurrentDictionary<string, byte[]> _answers = new(StringComparer.Ordinal);

    public void Script(string functionName, byte[] answer) => _answers[functionName] = answer;

    /// <summary>Lets the function's calls reach the real server again.</summary>
    public void Forget(string functionName) => _answers.TryRemove(functionName, out _);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri?.AbsolutePath ?? "";
        if (!path.StartsWith(FunctionsPath, StringComparison.Ordinal)
            || !_answers.TryGetValue(Uri.UnescapeDataString(path[FunctionsPath.Length..]), out var answer))
            return base.SendAsync(request, cancellationToken);
        var content = new ByteArrayContent(answer);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request });
    }
}
