using Quillory.Game.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;
using Quillory.Engine.Platform;
using Quillory.Sdk.Cloud;
using Quillory.Server;
using Quillory.Server.Identity;

namespace Quillory.Game.Tests.Cloud.Support;

/// <summary>
/// The real server on a loopback port over a fresh SQLite file, a headless world whose loop hears every
/// answer, the cloud SDK pointed at the server, and a scene holding <see cref="AWS"/>. The operator folder
/// names the version label "v2" and holds settings whose text contains the error marker. Functions the
/// test scripts in <see cref="Answers"/> answer with its bytes instead.
/// </summary>
public sealed class CloudFixture : IAsyncDisposable
{
    public const string Label = "v2";
    public const string SocialToken = "social-token-1";
    public const string SocialUserId = "fb-user-1";

    private readonly LogCapture _log = DevLog.Capture();
    private readonly bool _wroteToStandardError;
    private readonly HttpClient _http;
    private QuilloryServerHandle? _server;
    private int _postCount;

    private CloudFixture(string folder, string region)
    {
        Folder = folder;
        Host = new HeadlessHost(new HeadlessHostOptions { Device = new DeviceFacts { Region = region } });
        DeviceId = "device-" + Guid.NewGuid().ToString("N");
        Account = new TestAccount { FBid = DeviceId };
        _http = new HttpClient(Answers);
        _wroteToStandardError = DebugDev.WriteToStandardError;
        DebugDev.WriteToStandardError = false;
    }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "server");

    public string OperatorFolder => Path.Combine(Folder, "operator");

    public string ClientFolder => Path.Combine(Folder, "client");

    public string DeviceId { get; }

    public TestAccount Account { get; }

    public HeadlessHost Host { get; }

    public ScriptedAnswers Answers { get; } = new();

    /// <summary>Where the server listens (or listened, once stopped).</summary>
    public Uri Address { get; private set; } = null!;

    public CloudService Cloud { get; private set; } = null!;

    public WebRequests Web { get; private set; } = null!;

    public AWS Aws { get; private set; } = null!;

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Starts the server and loads a scene with the cloud client; <paramref name="configure"/> sets the client up before it wakes.</summary>
    /// <param name="region">The device's region, which the cloud client sends as the app's does.</param>
    /// <param name="operatorFiles">Writes more operator files into the folder it is given, before the server starts.</param>
    public static WorldTask<CloudFixture> StartAsync(Action<AWS>? configure = null, string region = "", Action<string>? operatorFiles = null) =>
        new(StartCoreAsync(configure, region, operatorFiles), static f => f.Host.World);

    private static async Task<CloudFixture> StartCoreAsync(Action<AWS>? configure = null, string region = "", Action<string>? operatorFiles = null)
    {
        var fixture = new CloudFixture(Path.Combine(Path.GetTempPath(), "quillory-cloud-" + Guid.NewGuid().ToString("N")), region);
        try
        {
            await fixture.StartServerAsync(operatorFiles);
            fixture.Cloud = new CloudService(
                new CloudConfig { ServiceAddress = fixture.Address, DeviceId = fixture.DeviceId, DataFolder = fixture.ClientFolder, Region = region },
                fixture.Post,
                fixture._http);
            fixture.Web = new WebRequests(fixture._http, fixture.Post);
            fixture.Host.LoadScene("Main", scene =>
                fixture.Aws = scene.CreateGameObject("Cloud").AddComponent<AWS>(aws =>
                {
                    aws.cloud = fixture.Cloud;
                    aws._fbManager = fixture.Account;
                    configure?.Invoke(aws);
                }));
            fixture.Host.Step();
            return fixture;
        }
        catch
        {
            await fixture.DisposeAsync();
            throw;
        }
    }

    /// <summary>What the loop gets from the SDK and web requests: queued for the next frame, and counted.</summary>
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

    /// <summary>The lines of the cloud client, without their prefix.</summary>
    public List<string> AwsLines() =>
        [.. Lines.Where(l => l.StartsWith("!aws - ", StringComparison.Ordinal)).Select(l => l["!aws - ".Length..])];

    /// <summary>Steps frames until the condition holds, waiting for answers while nothing is queued, so real HTTP can finish.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 1000) => Host.StepUntilAnswered(condition, maxFrames);

    /// <summary>Steps until a log line starting with <paramref name="start"/> appears, and returns it.</summary>
    public string StepUntilLine(string start, bool error = false)
    {
        string? found = null;
        StepUntil(() => (found = (error ? Errors : Lines).FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal))) is not null);
        return found!;
    }

    /// <summary>A rewarded ad this player watched for <paramref name="placement"/>, its receipt waiting in the client.</summary>
    public Task WatchRewardedAdAsync(string placement) =>
        Quillory.Game.Tests.Support.RewardedAdReceipts.WatchedAsync(_server!.Services, Cloud, DeviceId, placement);

    public Task StopServerAsync()
    {
        var server = _server;
        _server = null;
        return server?.DisposeAsync().AsTask() ?? Task.CompletedTask;
    }

    /// <summary>One row per result row, columns by name, read straight from the server's database file.</summary>
    public List<Dictionary<string, object?>> Query(string sql) =>
        ServerDatabase.Query(Path.Combine(DataFolder, "quillory.db"), sql);

    public async ValueTask DisposeAsync()
    {
        Cloud?.Dispose();
        Web?.Dispose();
        Host.Quit();
        await StopServerAsync();
        _http.Dispose();
        _log.Dispose();
        DebugDev.WriteToStandardError = _wroteToStandardError;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }

    private async Task StartServerAsync(Action<string>? operatorFiles)
    {
        Directory.CreateDirectory(Path.Combine(OperatorFolder, "config"));
        File.WriteAllText(Path.Combine(OperatorFolder, "config", "config1.0.0.json"), $$"""{"isLive":"1","awsQualifier":"{{Label}}"}""");
        File.WriteAllText(Path.Combine(OperatorFolder, "gamesettings.json"), """{"currencies":[{"name":"errorMessage","symbol":"!"}]}""");
        operatorFiles?.Invoke(OperatorFolder);
        _server = await QuilloryServer.StartAsync(
            new QuilloryServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = DataFolder,
                OperatorFolder = OperatorFolder,
                RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
            },
            services => services.Replace(ServiceDescriptor.Singleton<ISocialTokenVerifier>(new OneTokenVerifier())));
        Address = _server.Address;
    }

    /// <summary>Accepts exactly one social access token, as the user <see cref="SocialUserId"/>.</summary>
    private sealed class OneTokenVerifier : ISocialTokenVerifier
    {
        public Task<string?> VerifyAsync(string provider, string accessToken, CancellationToken cancellation) =>
            Task.FromResult(accessToken == SocialToken ? SocialUserId : null);
    }
}

/// <summary>A login the test sets by hand.</summary>
public sealed class TestAccount : IFacebookAccount
{
    public bool usedGuestLogin { get; set; } = true;

    public string FBid { get; set; } = "";

    public string Token { get; set; } = "";

    public Notification OnInitComplete { get; } = new();
}
