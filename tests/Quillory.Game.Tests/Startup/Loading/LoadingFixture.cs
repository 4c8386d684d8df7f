using Quillory.Engine.Hosting;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Net;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Startup.Loading;

/// <summary>A social login that logs in as the fixture's guest device when asked, without a prompt.</summary>
public sealed class GuestLogin(string deviceId) : ISocialLogin
{
    public int InitCalls { get; private set; }

    public bool usedGuestLogin => true;

    public string FBid => deviceId;

    public string Token => "";

    public Notification OnInitComplete { get; } = new();

    public void Init()
    {
        InitCalls++;
        OnInitComplete.Raise();
    }
}

/// <summary>
/// The loading sequence against the real server: the cloud fixture's client, the three artwork
/// notifications raised by the test, eight flags the test sets by name, and the geo lookups counted.
/// </summary>
public sealed class LoadingFixture : IAsyncDisposable
{
    public static readonly string[] FlagNames =
        ["CardsManager", "GameSettings", "Blacklist", "GetAchievements", "SetUpGiftCards", "NewReferralsCheck", "AdShow", "MaintenanceController"];

    /// <summary>The language the geo lookups send, from which the server tells the country when the device names no region.</summary>
    public const string GeoLanguage = "fr-FR";

    private readonly HttpClient _geoHttp;
    private int _geoLookups;

    private LoadingFixture(CloudFixture cloud)
    {
        Cloud = cloud;
        Login = new GuestLogin(cloud.DeviceId);
        _geoHttp = new HttpClient(new CountingHandler(() => Interlocked.Increment(ref _geoLookups)));
        _geoHttp.DefaultRequestHeaders.AcceptLanguage.ParseAdd(GeoLanguage);
        Web = new WebRequests(_geoHttp, cloud.Post);
        StartupNotifications.OnUserInitChecksComplete.Add(() => UserChecksRaised++);
    }

    public CloudFixture Cloud { get; }

    public GuestLogin Login { get; }

    public WebRequests Web { get; }

    public Notification UpdatedImages { get; } = new();

    public Notification DefaultImages { get; } = new();

    public Notification ServerImages { get; } = new();

    public Dictionary<string, bool> Flags { get; } = FlagNames.ToDictionary(n => n, _ => false);

    public int UserChecksRaised { get; private set; }

    public int GameReadyRaised { get; private set; }

    public int GeoLookups => Volatile.Read(ref _geoLookups);

    public LoadingSequence Sequence { get; private set; } = null!;

    public StateMachine Screens { get; private set; } = null!;

    public GameObject LoadingScreen { get; private set; } = null!;

    public Slider Bar { get; private set; } = null!;

    public Text Status { get; private set; } = null!;

    public GameObject SyncParent { get; private set; } = null!;

    /// <param name="region">The device's region, sent by the cloud client and the geo lookup.</param>
    public static WorldTask<LoadingFixture> StartAsync(float timeoutSeconds = 5f, Action<LoadingSequence>? configure = null, string region = "") =>
        new(StartCoreAsync(timeoutSeconds, configure, region), static f => f.Cloud.Host.World);

    private static async Task<LoadingFixture> StartCoreAsync(float timeoutSeconds = 5f, Action<LoadingSequence>? configure = null, string region = "")
    {
        var fixture = new LoadingFixture(await CloudFixture.StartAsync(region: region));
        fixture.Build(timeoutSeconds, configure);
        return fixture;
    }

    /// <summary>The live sync view, when one is showing.</summary>
    public SyncScreen? SyncView => SyncParent.GetComponentInChildren<SyncScreen>(includeInactive: true);

    public void SetAll(bool done = true)
    {
        foreach (var name in FlagNames)
            Flags[name] = done;
    }

    /// <summary>Raises the three artwork notifications in order and steps past the loading screen's exit.</summary>
    public void FinishImages()
    {
        UpdatedImages.Raise();
        DefaultImages.Raise();
        ServerImages.Raise();
    }

    public int ErrorCount(string start) => Cloud.Errors.Count(e => e.StartsWith(start, StringComparison.Ordinal));

    public int LineCount(string text) => Cloud.Lines.Count(l => l == text);

    /// <summary>Steps frames whose scaled time adds up to at least the given seconds.</summary>
    public void Advance(float seconds) => Cloud.Host.Advance(seconds);

    public async ValueTask DisposeAsync()
    {
        Web.Dispose();
        _geoHttp.Dispose();
        await Cloud.DisposeAsync();
        StartupNotifications.OnUserInitChecksComplete.Clear();
        LoadingSequence.OnGameReady.Clear();
    }

    /// <summary>Adds the loading screen, its machine, a sync template and the sequence to the fixture's scene.</summary>
    public void Build(float timeoutSeconds, Action<LoadingSequence>? configure = null)
    {
        var scene = Cloud.Host.ActiveScene;
        var canvas = scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var machineObject = new GameObject("Loading Screens", canvas);
        LoadingScreen = new GameObject("Loading Screen", machineObject);
        LoadingScreen.AddComponent<State>();
        Bar = new GameObject("Bar", LoadingScreen).AddComponent<Slider>();
        Status = new GameObject("Status", LoadingScreen).AddComponent<Text>();
        Screens = machineObject.AddComponent<StateMachine>();

        var template = new GameObject("Sync", canvas);
        template.SetActive(false);
        var spinner = new GameObject("Spinner", template);
        var fail = new GameObject("SyncFail", template);
        fail.SetActive(false);
        template.AddComponent<SyncScreen>(s =>
        {
            s.Spinner = spinner;
            s.SyncFail = fail;
        });
        SyncParent = new GameObject("Sync Layer", canvas);

        LoadingSequence.OnGameReady.Add(() => GameReadyRaised++);
        Sequence = canvas.AddComponent<LoadingSequence>(s =>
        {
            s._loadingScreenState = LoadingScreen.GetComponent<State>();
            s._fbManager = Login;
            s._slider = Bar;
            s._text = Status;
            s._syncMessagePrefab = template;
            s._syncParent = SyncParent;
            s._timeoutLimitInSeconds = timeoutSeconds;
            s.onUpdatedImagesLoaded = UpdatedImages;
            s.onDefaultImagesLoaded = DefaultImages;
            s.onServerImagesLoaded = ServerImages;
            s.completionFlags = [.. FlagNames.Select(name => new CompletionFlag(name, () => Flags[name]))];
            s.webRequests = Web;
            s.webApiAddress = Cloud.Address.ToString();
            configure?.Invoke(s);
        });
        Cloud.Host.Step();
    }

    /// <summary>Counts the requests to the geo endpoint on their way out.</summary>
    private sealed class CountingHandler(Action counted) : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri?.AbsolutePath == LoadingSequence.GeoPath)
                counted();
            return base.SendAsync(request, cancellationToken);
        }
    }
}
