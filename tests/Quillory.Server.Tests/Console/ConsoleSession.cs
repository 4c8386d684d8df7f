using System.Net;
using System.Text.RegularExpressions;
using Quillory.Server.OperatorConsole;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.Console;

/// <summary>An operator's browser without the browser: a cookie jar, no followed redirects, and the form token of the last page read.</summary>
public sealed partial class ConsoleSession : IDisposable
{
    public const string Password = "a long enough secret";
    private readonly HttpClient _http;

    private ConsoleSession(Uri address)
    {
        _http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = address };
    }

    public string? FormToken { get; private set; }

    /// <summary>Adds the operator (as the command line would) and logs in through the log-in form.</summary>
    public static async Task<ConsoleSession> LogInAsync(RunningServer server, string name)
    {
        await AddOperatorAsync(server, name);
        var session = new ConsoleSession(server.Address);
        var (status, _) = await session.PostAsync("/console/login", new() { ["Name"] = name, ["Password"] = Password });
        Assert.Equal(HttpStatusCode.Redirect, status);
        // The form token is bound to who is logged in: the log-in page's one is no good after it.
        await session.GetAsync("/console/cashouts");
        return session;
    }

    public static Task AddOperatorAsync(RunningServer server, string name) =>
        server.Get<OperatorAccounts>().AddAsync(name, Password, "(test)", CancellationToken.None);

    public static ConsoleSession Anonymous(RunningServer server) => new(server.Address);

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        if (TokenPattern().Match(body) is { Success: true } token)
            FormToken = WebUtility.HtmlDecode(token.Groups[1].Value);
        return (response.StatusCode, response.StatusCode == HttpStatusCode.Redirect ? response.Headers.Location!.ToString() : body);
    }

    /// <summary>Posts a form with the page's token (read first when none is held); <paramref name="withToken"/> false leaves it out.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, Dictionary<string, string> fields, bool withToken = true)
    {
        if (withToken && FormToken is null)
            await GetAsync(path.Split('?')[0]);
        var form = new Dictionary<string, string>(fields);
        if (withToken)
            form["__RequestVerificationToken"] = FormToken!;
        using var content = new FormUrlEncodedContent(form);
        using var response = await _http.PostAsync(path, content);
        var body = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.StatusCode == HttpStatusCode.Redirect ? response.Headers.Location!.ToString() : body);
    }

    /// <summary>Posts a form and reads the page it leads back to, where the outcome is shown (as text, entities decoded).</summary>
    public async Task<string> SubmitAsync(string path, Dictionary<string, string> fields)
    {
        var (status, location) = await PostAsync(path, fields);
        Assert.True(status == HttpStatusCode.Redirect, $"the form answered {status}: {location}");
        var (_, page) = await GetAsync(location);
        return WebUtility.HtmlDecode(page);
    }

    public void Dispose() => _http.Dispose();

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenPattern();
}
