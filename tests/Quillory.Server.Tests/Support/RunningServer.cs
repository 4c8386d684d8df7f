/*
 * Starts a server for one test, talks to it over HTTP and removes what it left behind. The public
 * StartAsync builds the folder, options and clock, then hands them to the internal overload, which
 * starts the server with that clock and log capture in its services. A test usually logs in a
 * guest, passes the token to the call methods, which go through PostAsync, and checks the status
 * and JSON with Answers. The clock is shared with the server, so advancing it moves the server's
 * time. Disposing the instance stops the server before its database and folder are removed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quillory.Server.Tests.Support;

/// <summary>The real server on a loopback port over a fresh database of its own, and an HTTP client for it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Qualifier = "X-Quillory-Qualifier";

    private readonly string _folder;
    private readonly string? _postgresDatabase;
    private readonly QuilloryServerHandle _handle;

    /// <summary>What the server logged at error level, for a failure's message.</summary>
    public LogCapture Log { get; }

    private RunningServer(string folder, string? postgresDatabase, QuilloryServerHandle handle, ManualClock clock, LogCapture log)
    {
        Log = log;
        _folder = folder;
        _postgresDatabase = postgresDatabase;
        _handle = handle;
        Clock = clock;
        Http = new HttpClient { BaseAddress = handle.Address };
    }

    public HttpClient Http { get; }

    public ManualClock Clock { get; }

    public Uri Address => _handle.Address;

    internal IServiceProvider Services => _handle.Services;

    internal T Get<T>() where T : notnull => _handle.Services.GetRequiredService<T>();

    /// <summary>
    /// Starts a server. <paramref name="prepareOperatorFolder"/> writes the operators' files before start;
    /// <paramref name="services"/> may replace services.
    /// </summary>
    public static async Task<RunningServer> StartAsync(
        string dialect,
        Action<QuilloryServerOptions>? configure = null,
        Action<string>? prepareOperatorFolder = null,
        Action<IServiceCollection>? services = null)
    {
        // The random name gives each server its own folder, so servers running side by side don't
        // share files.
        var folder = Path.Combine(Path.GetTempPath(), "quillory-test-" + Guid.NewGuid().ToString("N"));
        var operatorFolder = Path.Combine(folder, "operator");
        Directory.CreateDirectory(operatorFolder);
        prepareOperatorFolder?.Invoke(operatorFolder);

        string? postgresDatabase = null;
        // Port 0 lets the system pick a free port; the address really bound is read from the
        // handle after the start.
        var options = new QuilloryServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(folder, "data"),
            OperatorFolder = operatorFolder,
            RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
        };
        if (dialect == Dialects.Postgres)
        {
            // The name is 11 characters plus 32 hex digits, 43 in all, within PostgreSQL's 63-byte
            // limit for names. It is all lower case, digits and underscores, so it needs no quotes
            // in the DROP statement.
            postgresDatabase = "quillory_t_" + Guid.NewGuid().ToString("N");
            // Host and credentials stay those of the configured connection; only the database name
            // changes.
            options.Database = new NpgsqlConnectionStringBuilder(Dialects.PostgresConnection) { Database = postgresDatabase }.ConnectionString;
        }
        // Runs after the defaults are set, so a test can override any of them, the database
        // included.
        configure?.Invoke(options);
        return await StartAsync(options, folder, postgresDatabase, new ManualClock(DateTimeOffset.UtcNow), services);
    }

    /// <summary>
    /// Starts a server with these options; it removes <paramref name="folder"/> when disposed, and drops
    /// <paramref name="ownedDatabase"/> when it names one.
    /// </summary>
    internal static async Task<RunningServer> StartAsync(
        QuilloryServerOptions options, string folder, string? ownedDatabase, ManualClock clock, Action<IServiceCollection>? services = null)
    {
        var log = new LogCapture();
        try
        {
            var handle = await QuilloryServer.StartAsync(options, collection =>
            {
                // The same clock instance is returned as Clock, which is how a test's Advance
                // reaches the server's timers and time of day.
                collection.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
                collection.AddSingleton<ILoggerProvider>(log);
                // Runs after the clock and log are registered, so a test's own replacements have
                // the last word here.
                services?.Invoke(collection);
            });
            return new RunningServer(folder, ownedDatabase, handle, clock, log);
        }
        catch
        {
            // No instance exists to dispose when the start fails, so the folder is removed here
            // and the failure passed on.
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async Task<GuestLogin> LoginGuestAsync(string deviceId, string? deviceKey = null)
    {
        var (status, answer) = await PostAsync("/identity/guest", JsonSerializer.Serialize(new { deviceId, deviceKey }));
        Assert.True(status == HttpStatusCode.OK, $"guest login answered {status}: {answer}; the server logged: {string.Join("\n", Log.Errors)}");
        // When the answer carries no deviceKey, the key the caller sent is kept, so the result can
        // be used to log in again.
        return new GuestLogin(
            answer.GetProperty("token").GetString()!,
            answer.TryGetProperty("deviceKey", out var key) ? key.GetString() : deviceKey,
            answer.GetProperty("playerId").GetString()!);
    }

    /// <summary>Calls a cloud function with a raw JSON body.</summary>
    public Task<(HttpStatusCode Status, JsonElement Answer)> CallAsync(string function, string? token, string body, string? qualifier = null)
    {
        var headers = new List<(string, string)>();
        if (qualifier is not null)
            headers.Add((Qualifier, qualifier));
        return PostAsync("/functions/" + function, body, token, headers);
    }

    /// <summary>
    /// A string argument picks the raw overload above and is sent as it stands; any other object is
    /// serialized here first.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonElement Answer)> CallAsync(string function, string? token, object request, string? qualifier = null) =>
        CallAsync(function, token, JsonSerializer.Serialize(request), qualifier);

    public async Task<(HttpStatusCode Status, JsonElement Answer)> PostAsync(
        string path, string body, string? token = null, IEnumerable<(string Name, string Value)>? headers = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Headers are added without validation, so a test can send values that HttpClient would
        // otherwise reject as malformed.
        foreach (var (name, value) in headers ?? [])
            request.Headers.TryAddWithoutValidation(name, value);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await ReadJsonAsync(response));
    }

    /// <summary>A request with its headers exactly as given (an Authorization header is sent as written), and the whole reply.</summary>
    public async Task<Reply> SendAsync(HttpMethod method, string path, string? body = null, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // Request headers refuse content headers such as Content-Type; the assert fails the test
        // instead of sending the request without one.
        foreach (var (name, value) in headers)
            Assert.True(request.Headers.TryAddWithoutValidation(name, value), $"header {name} was not taken");
        using var response = await Http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // A body of another type, or an empty one, leaves Answer as a default element of kind
        // Undefined; the raw bytes are still in Body.
        var isJson = response.Content.Headers.ContentType?.MediaType == "application/json" && bytes.Length > 0;
        return new Reply(response.StatusCode, isJson ? JsonDocument.Parse(bytes).RootElement.Clone() : default, response.Headers, bytes);
    }

    public static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives a default element, since parsing empty text would throw. Clone
        // detaches the element from the document it was parsed from.
        return text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _handle.DisposeAsync();
        if (_postgresDatabase is not null)
        {
            // Connects to the configured database, because PostgreSQL can't drop the one a session
            // is connected to.
            await using var admin = new NpgsqlConnection(Dialects.PostgresConnection);
            await admin.OpenAsync();
            // FORCE ends sessions still open on the database, such as pooled connections, which
            // would otherwise make the drop fail.
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresDatabase} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}

public sealed record Reply(HttpStatusCode Status, JsonElement Answer, HttpResponseHeaders Headers, byte[] Body)
{
    /// <summary>
    /// Null when the header is absent or gives a date instead of a number of seconds.
    /// </summary>
    public TimeSpan? RetryAfter => Headers.RetryAfter?.Delta;
}

public sealed record GuestLogin(string Token, string? DeviceKey, string PlayerId);

public static class Answers
{
    /// <summary>The error text of an error answer; fails when the answer is anything else.</summary>
    public static string ErrorMessage(JsonElement answer)
    {
        Assert.Equal(JsonValueKind.Object, answer.ValueKind);
        var message = answer.GetProperty("errorMessage").GetString();
        Assert.False(string.IsNullOrEmpty(message));
        // The error text must be the only member, so an error answer that carries any other data
        // fails too.
        Assert.Single(answer.EnumerateObject());
        return message!;
    }

    public static void IsSuccess(HttpStatusCode status, JsonElement answer)
    {
        Assert.True(status == HttpStatusCode.OK, $"expected success, got {status}: {answer}");
        // Searches the whole raw text, so an error nested at any depth is found. An empty answer
        // fails as well, because GetRawText throws on a default element.
        Assert.DoesNotContain("errorMessage", answer.GetRawText(), StringComparison.Ordinal);
    }
}
