using Quillory.Game.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;
using Quillory.Game.Tests.Cloud.Support;
using Quillory.Sdk.Cloud;
using Quillory.Server;
using Quillory.Server.Players;

namespace Quillory.Game.Tests.Startup.Config.Support;

/// <summary>
/// The real server on a loopback port over a fresh SQLite file, with operator files the test writes before
/// starting; a headless world of the given app version whose loop hears every cloud and web answer; the
/// cloud client in a "Main" scene beside a screen machine for the status screens. Static start-up state
/// is put back when the fixture is disposed.
/// </summary>
public sealed class StartupFixture : IAsyncDisposable
{
    private readonly LogCapture _log = DevLog.Capture();
    private readonly bool _wroteToStandardError;
    private readonly HttpClient _http = new();
    private readonly QualifierRecorder _calls = new();
    private QuilloryServerHandle? _server;
    private int _postCount;

    private StartupFixture(string folder, string appVersion)
    {
        Folder = folder;
        DeviceId = "device-" + Guid.NewGuid().ToString("N");
        Account = new TestAccount { FBid = DeviceId };
        Host = new HeadlessHost(new HeadlessHostOptions { Application = new ApplicationFacts { Version = appVersion } });
        _wroteToStandardError = DebugDev.WriteToStandardError;
        DebugDev.WriteToStandardError = false;
        Orlix.PlayerPrefs.Use(new MemoryKeyValueStore());
    }

    public string Folder { get; }

    public string OperatorFolder => Path.Combine(Folder, "operator");

    public string DeviceId { get; }

    public TestAccount Account { get; }

    public HeadlessHost Host { get; }

    public Uri Address { get; private set; } = null!;

    /// <summary>Base address of the configuration files, ready for a file name.</summary>
    public string ConfigUrl => new Uri(Address, "config/").ToString();

    public WebRequests Web { get; private set; } = null!;

    public AWS Aws { get; private set; } = null!;

    /// <summary>The screen machine the status screens are states of.</summary>
    public StateMachine Screens { get; private set; } = null!;

    public Scene Scene => Host.ActiveScene;

    /// <summary>Each cloud function call sent: the function and the version label it carried (empty: none).</summary>
    public IReadOnlyList<(string Function, string Qualifier)> Calls => _calls.Calls;

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Writes <paramref name="operatorFiles"/> (path under the operator folder → content), starts the server and loads the scene.</summary>
    public static WorldTask<StartupFixture> StartAsync(string appVersion, IReadOnlyDictionary<string, string>? operatorFiles = null) =>
        new(StartCoreAsync(appVersion, operatorFiles), static f => f.Host.World);

    private static async Task<StartupFixture> StartCoreAsync(string appVersion, IReadOnlyDictionary<string, string>? operatorFiles = null)
    {
        var fixture = new StartupFixture(Path.Combine(Path.GetTempPath(), "quillory-startup-" + Guid.NewGuid().ToString("N")), appVersion);
        try
        {
            Directory.CreateDirectory(Path.Combine(fixture.OperatorFolder, "config"));
            foreach (var (path, content) in operatorFiles ?? new Dictionary<string, string>())
                fixture.WriteOperatorFile(path, content);
            fixture._server = await QuilloryServer.StartAsync(new QuilloryServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = Path.Combine(fixture.Folder, "server"),
                OperatorFolder = fixture.OperatorFolder,
                RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
            });
            fixture.Address = fixture._server.Address;
            var cloud = new CloudService(
                new CloudConfig { ServiceAddress = fixture.Address, DeviceId = fixture.DeviceId, DataFolder = Path.Combine(fixture.Folder, "client") },
                fixture.Post,
                new HttpClient(fixture._calls));
            fixture.Web = new WebRequests(fixture._http, fixture.Post);
            fixture.Host.LoadScene("Main", scene =>
            {
                fixture.Aws = scene.CreateGameObject("Cloud").AddComponent<AWS>(aws =>
                {
                    aws.cloud = cloud;
                    aws._fbManager = fixture.Account;
                });
                fixture.Screens = scene.CreateGameObject("Screens").AddComponent<StateMachine>();
            });
            fixture.Host.Step();
            return fixture;
        }
        catch
        {
            await fixture.DisposeAsync();
            throw;
        }
    }

    /// <summary>Operator files are read from disk on each request (configuration) or on first use (settings).</summary>
    public void WriteOperatorFile(string path, string content) =>
        File.WriteAllText(Path.Combine(OperatorFolder, path), content);

    /// <summary>A rewarded ad this player watched for <paramref name="placement"/>, its receipt waiting in the client.</summary>
    public Task WatchRewardedAdAsync(string placement) =>
        Quillory.Game.Tests.Support.RewardedAdReceipts.WatchedAsync(_server!.Services, Aws.cloud!, DeviceId, placement);

    /// <summary>Bans the player on the server, as an operator does.</summary>
    public Task BanAsync(string playerId) =>
        _server!.Services.GetRequiredService<PlayerStore>().BanAsync(playerId, "test", CancellationToken.None);

    /// <summary>The player row and session the start-up check makes, as loading would before any first fetch.</summary>
    public void RunInitChecks()
    {
        var done = false;
        Aws.CallLambdaFunctionWithCallback("Quillory-live-doInitChecks", new InitChecks { FBid = DeviceId }, _ => done = true);
        StepUntil(() => done);
    }

    public void Post(Action action)
    {
        // Counted as it runs, so a count the test reads is always of answers the loop has handled.
        Host.World.Dispatcher.Post(() =>
        {
            Interlocked.Increment(ref _postCount);
            action();
        });
    }

    /// <summary>Steps until <paramref name="total"/> answers (counted from the start) have come back and run on the loop.</summary>
    public void StepUntilDelivered(int total) =>
        StepUntil(() => Volatile.Read(ref _postCount) >= total && Host.World.Dispatcher.PendingCount == 0);

    public int Delivered => Volatile.Read(ref _postCount);

    /// <summary>Steps frames until the condition holds, waiting for answers while nothing is queued.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 1000) => Host.StepUntilAnswered(condition, maxFrames);

    /// <summary>The analytics events stored on the server, oldest first.</summary>
    public List<Dictionary<string, object?>> Events(string description) =>
        Query("SELECT * FROM analytics_events WHERE event = @description ORDER BY id", new { description });

    public List<Dictionary<string, object?>> Query(string sql, object? parameters = null) =>
        ServerDatabase.Query(Path.Combine(Folder, "server", "quillory.db"), sql, parameters);

    public async ValueTask DisposeAsync()
    {
        Web?.Dispose();
        Host.Quit();
        Host.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        _log.Dispose();
        DebugDev.WriteToStandardError = _wroteToStandardError;
        GameStatusChecker.Qualifier = "";
        SettingsReceivers.setCurrencies = null;
        SettingsReceivers.setTimes = null;
        SettingsReceivers.SetAdWatchValues = null;
        SettingsReceivers.adventPromoInfo = null;
        SettingsReceivers.bingoChestsPromoInfo = null;
        SettingsReceivers.rewardedAdIds = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}

/// <summary>Notes the version label of every function call on its way to the server.</summary>
internal sealed class QualifierRecorder() : DelegatingHandler(new SocketsHttpHandler())
{
    private readonly Lock _gate = new();
    private readonly List<(string, string)> _calls = [];

    public IReadOnlyList<(string Function, string Qualifier)> Calls
    {
        get
        {
            lock (_gate)
                return [.. _calls];
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri?.AbsolutePath ?? "";
        if (path.StartsWith("/functions/", StringComparison.Ordinal))
        {
            var label = request.Headers.TryGetValues("X-Quillory-Qualifier", out var values) ? string.Join(",", values) : "";
            lock (_gate)
                _calls.Add((Uri.UnescapeDataString(path["/functions/".Length..]), label));
        }
        return base.SendAsync(request, cancellationToken);
    }
}
