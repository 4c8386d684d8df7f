using System.Numerics;
using System.Text.Json;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Sdk.Ads;
using Quillory.Sdk.Cloud;
using Quillory.Server;

namespace Quillory.Sdk.Tests.Ads;

/// <summary>
/// The real server (its ad network set up by the operator file the test gives) on loopback over a fresh
/// SQLite file, a headless world with a game scene, and the ad SDK under a guest session. Every
/// notification is written down in <see cref="Heard"/> as "format event unit".
/// </summary>
public sealed class AdFixture : IAsyncDisposable
{
    public const string Inter = "inter";
    public const string Reward = "reward";
    public const string Strip = "strip";

    private readonly string _folder;
    private QuilloryServerHandle? _server;
    private CloudService? _cloud;

    private AdFixture(string folder) => _folder = folder;

    public HeadlessHost Host { get; } = new();

    public AdMediation Ads { get; private set; } = null!;

    public List<string> Heard { get; } = [];

    public List<AdError> Errors { get; } = [];

    /// <summary>The three test units: an interstitial of 10 s closable after 3 s, a rewarded ad of 20 s, a banner; fill rate and latency as given.</summary>
    public static Task<AdFixture> StartAsync(double fillRate = 1, int latencyMs = 0, TimeSpan? loadTimeout = null) =>
        StartAsync(new
        {
            fillRate,
            latencyMs,
            units = new object[]
            {
                new { unitId = Inter, format = "interstitial", lengthSeconds = 10, closableAfterSeconds = 3, clickUrl = "https://example.com/inter" },
                new { unitId = Reward, format = "rewarded", lengthSeconds = 20, closableAfterSeconds = 0 },
                new { unitId = Strip, format = "banner", lengthSeconds = 0, closableAfterSeconds = 0 },
            },
        }, loadTimeout);

    private static async Task<AdFixture> StartAsync(object settings, TimeSpan? loadTimeout)
    {
        var fixture = new AdFixture(Path.Combine(Path.GetTempPath(), "quillory-ads-" + Guid.NewGuid().ToString("N")));
        var operatorFolder = Path.Combine(fixture._folder, "operator");
        Directory.CreateDirectory(operatorFolder);
        await File.WriteAllTextAsync(Path.Combine(operatorFolder, "adnetwork.json"), JsonSerializer.Serialize(settings));
        fixture._server = await QuilloryServer.StartAsync(new QuilloryServerOptions
        {
            DataFolder = Path.Combine(fixture._folder, "server"),
            OperatorFolder = operatorFolder,
            RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
        });
        await WarmUpAsync(fixture._server.Address);
        fixture._cloud = new CloudService(
            new CloudConfig { ServiceAddress = fixture._server.Address, DeviceId = "ad-device", DataFolder = Path.Combine(fixture._folder, "device") },
            fixture.Post);
        fixture.Ads = new AdMediation(
            new AdSdkConfig { LoadTimeout = loadTimeout ?? TimeSpan.FromSeconds(15), Reward = new AdReward("coins", 5) },
            fixture.Host.World, fixture._cloud, fixture._cloud.CreateCredentials(), fixture.Post);
        fixture.Listen("interstitial", fixture.Ads.Interstitial);
        fixture.Listen("rewarded", fixture.Ads.Rewarded);
        fixture.Listen("banner", fixture.Ads.Banner);
        fixture.Ads.Rewarded.RewardReceived += (unit, reward, _) => fixture.Heard.Add($"rewarded reward {unit} {reward.Label} {reward.Amount}");
        fixture.Host.Scenes.RegisterScene("Game", _ => { });
        fixture.Host.Scenes.LoadScene("Game");
        fixture.Host.Step();
        return fixture;
    }

    /// <summary>
    /// A first guest login of another device, so the device's own login is quick and a short load timeout
    /// meets the load, not a cold server's first login.
    /// </summary>
    private static async Task WarmUpAsync(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var body = new StringContent("{\"deviceId\":\"warm-up-device\"}", System.Text.Encoding.UTF8, "application/json");
        using var answer = await http.PostAsync(new Uri("identity/guest", UriKind.Relative), body);
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>Starts the SDK and steps until its initialised notification arrived.</summary>
    public void Initialise()
    {
        var initialised = false;
        Ads.Initialized += _ => initialised = true;
        Ads.SetSdkKey("test-sdk-key");
        Ads.InitializeSdk();
        StepUntil(() => initialised);
    }

    /// <summary>Loads and steps until the load ended either way.</summary>
    public void Load(Action<string> load, string unitId, string format)
    {
        var before = Heard.Count;
        load(unitId);
        StepUntil(() => Heard.Skip(before).Any(h => h == $"{format} loaded {unitId}" || h == $"{format} loadFailed {unitId}"));
    }

    /// <summary>Steps frames of a quarter second of real time until the seconds have passed.</summary>
    public void Play(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= 0.25)
            Host.Step(Math.Min(0.25, left));
    }

    public void Tap(Selectable control) => Host.Tap(control.GetComponent<RectTransform>()!.worldRect.center);

    public void Tap(Vector2 point) => Host.Tap(point);

    public void Post(Action action) => Host.World.Dispatcher.Post(action);

    /// <summary>Steps frames until the condition holds, waiting for the next answer whenever nothing is queued.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 500) => Host.StepUntilAnswered(condition, maxFrames);

    private void Listen(string format, AdEvents events)
    {
        events.Loaded += (unit, _) => Heard.Add($"{format} loaded {unit}");
        events.LoadFailed += (unit, error) =>
        {
            Heard.Add($"{format} loadFailed {unit}");
            Errors.Add(error);
        };
        events.Displayed += (unit, _) => Heard.Add($"{format} displayed {unit}");
        events.Clicked += (unit, _) => Heard.Add($"{format} clicked {unit}");
        events.Hidden += (unit, _) => Heard.Add($"{format} hidden {unit}");
        events.DisplayFailed += (unit, error, _) =>
        {
            Heard.Add($"{format} displayFailed {unit}");
            Errors.Add(error);
        };
    }

    public async ValueTask DisposeAsync()
    {
        Ads.Dispose();
        _cloud?.Dispose();
        Host.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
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
