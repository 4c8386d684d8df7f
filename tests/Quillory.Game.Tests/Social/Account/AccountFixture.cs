using Quillory.Game.Tests.Support;
using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Net;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Sdk.Cloud;
using Quillory.Sdk.Social;
using Quillory.Server;
using Quillory.Server.Wallets;

namespace Quillory.Game.Tests.Social.Account;

/// <summary>
/// The real server (with its own social provider) on loopback over a fresh SQLite file, and runs of the
/// game on one device: each run is a headless world with the cloud client in the persistent scene and a
/// "Main" scene holding the account manager, its prompt, waiting overlay, picture and popup machine. The
/// stored settings and the device's data folder outlive the runs, as on a real machine.
/// </summary>
public sealed class AccountFixture : IAsyncDisposable
{
    public const string Password = "correct horse battery";

    private readonly bool _wroteToStandardError;
    private readonly HttpClient _http = new();
    private readonly Lock _linesLock = new();
    private readonly List<string> _lines = [];
    private QuilloryServerHandle? _server;
    private Run? _run;

    private AccountFixture(string folder)
    {
        Folder = folder;
        _wroteToStandardError = DebugDev.WriteToStandardError;
        DebugDev.WriteToStandardError = false;
    }

    public string Folder { get; }

    public string DeviceId { get; } = "device-" + Guid.NewGuid().ToString("N");

    public MemoryKeyValueStore Settings { get; } = new();

    public Uri Address { get; private set; } = null!;

    /// <summary>Raised by the test where the loading sequence would announce the game ready.</summary>
    public Notification GameReady { get; } = new();

    public int InitCompleteCount { get; private set; }

    public Run Current => _run ?? throw new InvalidOperationException("No run has started");

    public FacebookManager Manager
    {
        get
        {
            // After an awaited start the test's flow may not have the run's world current yet.
            Current.Host.World.MakeCurrent();
            return FacebookManager.instance ?? throw new InvalidOperationException("No live manager");
        }
    }

    /// <summary>The manager's lines, without their prefix.</summary>
    public List<string> FbLines()
    {
        lock (_linesLock)
            return [.. _lines.Where(l => l.StartsWith("!fb - ", StringComparison.Ordinal)).Select(l => l["!fb - ".Length..])];
    }

    private void OnLine(LogLevel level, string message)
    {
        lock (_linesLock)
            _lines.Add(message);
    }

    private List<string> LastLines(int count)
    {
        lock (_linesLock)
            return [.. _lines.TakeLast(count)];
    }

    public static async Task<AccountFixture> StartAsync()
    {
        var fixture = new AccountFixture(Path.Combine(Path.GetTempPath(), "quillory-account-" + Guid.NewGuid().ToString("N")));
        try
        {
            fixture._server = await QuilloryServer.StartAsync(new QuilloryServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DataFolder = Path.Combine(fixture.Folder, "server"),
                OperatorFolder = Path.Combine(fixture.Folder, "operator"),
                RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
            });
            fixture.Address = fixture._server.Address;
            return fixture;
        }
        catch
        {
            await fixture.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the game (ending the previous run) and calls Init as the loading sequence does; steps until the login completes.</summary>
    public Run StartRun()
    {
        EndRun();
        _run = new Run(this);
        InitUntilLoggedIn();
        return _run;
    }

    /// <summary>Init on the live manager, as each scene load's loading sequence does, then steps until the login is announced.</summary>
    public void InitUntilLoggedIn()
    {
        var before = InitCompleteCount;
        Manager.Init();
        StepUntil(() => InitCompleteCount > before);
    }

    public void EndRun()
    {
        _run?.Dispose();
        _run = null;
    }

    /// <summary>Credits a player's wallet on the server, as a claimed card would.</summary>
    public Task CreditAsync(string playerId, long coins, long moneyMinor) =>
        _server!.Services.GetRequiredService<WalletStore>().ApplyAsync(playerId, new WalletChange(coins, moneyMinor, "card", Guid.NewGuid().ToString("N")), CancellationToken.None);

    public async Task<(long Coins, long MoneyMinor)> WalletAsync(string playerId)
    {
        var balance = await _server!.Services.GetRequiredService<WalletStore>().GetAsync(playerId, CancellationToken.None);
        return (balance.Coins, balance.MoneyMinor);
    }

    /// <summary>A social account that has played: made at the provider, logged in to the game once, credited.</summary>
    public async Task<string> SocialAccountWithProgressAsync(string email, long coins)
    {
        using var signUp = await _http.PostAsync(new Uri(Address, "social/signup"), Json(new { first_name = "Bea", last_name = "Jones", email, password = Password }));
        signUp.EnsureSuccessStatusCode();
        using var account = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync());
        var token = account.RootElement.GetProperty("access_token").GetString();
        var userId = account.RootElement.GetProperty("user_id").GetString()!;
        using var session = await _http.PostAsync(new Uri(Address, "identity/social"), Json(new { provider = "facebook", accessToken = token }));
        session.EnsureSuccessStatusCode();
        await CreditAsync(userId, coins, 0);
        return userId;
    }

    /// <summary>Fills the social SDK's login screen and submits it.</summary>
    public void LogInOnScreen(string email, bool signUp)
    {
        var screen = Current.Social.ActiveScreen ?? throw new InvalidOperationException("The login screen is not shown");
        if (signUp)
        {
            Tap(screen.SwitchModeBtn!);
            screen.FirstNameField!.text = "Anna";
            screen.LastNameField!.text = "Smith";
        }
        screen.EmailField!.text = email;
        screen.PasswordField!.text = Password;
        Tap(screen.SubmitBtn!);
    }

    public void Tap(Selectable control) => Current.Host.Tap(control.GetComponent<RectTransform>()!.worldRect.center);

    public void Post(Action action) => Current.Host.World.Dispatcher.Post(action);

    /// <summary>Steps frames until the condition holds, waiting for the next answer (an event, not a sleep) whenever nothing is queued.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 1000) =>
        Current.Host.StepUntilAnswered(condition, maxFrames, () => "the last lines:\n" + string.Join("\n", LastLines(40)));

    public List<Dictionary<string, object?>> Query(string sql, object? parameters = null) =>
        ServerDatabase.Query(Path.Combine(Folder, "server", "quillory.db"), sql, parameters);

    public async ValueTask DisposeAsync()
    {
        EndRun();
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        DebugDev.WriteToStandardError = _wroteToStandardError;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Only litter in the temp folder.
        }
    }

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json");

    /// <summary>One start of the game on the device.</summary>
    public sealed class Run : IDisposable
    {
        private readonly AccountFixture _fixture;
        private readonly IDisposable _sink;

        internal Run(AccountFixture fixture)
        {
            _fixture = fixture;
            Host = new HeadlessHost(new HeadlessHostOptions { Device = new DeviceFacts { UniqueIdentifier = fixture.DeviceId } });
            // The device's settings and the log outlive the runs; each run's world is bound to them afresh.
            Orlix.PlayerPrefs.Use(fixture.Settings);
            _sink = DebugDev.AddSink(fixture.OnLine);
            var clientFolder = Path.Combine(fixture.Folder, "client");
            Cloud = new CloudService(new CloudConfig { ServiceAddress = fixture.Address, DeviceId = fixture.DeviceId, DataFolder = clientFolder }, fixture.Post);
            Social = new SocialLogin(new SocialConfig { ProviderAddress = fixture.Address, DataFolder = clientFolder }, Host.World, fixture.Post);
            Web = new WebRequests(fixture._http, fixture.Post);

            var persistent = Host.Scenes.persistentScene;
            Aws = persistent.CreateGameObject("Cloud").AddComponent<AWS>(aws =>
            {
                aws.cloud = Cloud;
                aws._fbManager = FacebookManager.Account;
            });
            FacebookManager.OnInitComplete.Add(() => fixture.InitCompleteCount++);
            Host.LoadScene("Main", BuildMain);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public CloudService Cloud { get; }

        public SocialLogin Social { get; }

        public WebRequests Web { get; }

        public AWS Aws { get; }

        /// <summary>The popup machine of the latest "Main" scene.</summary>
        public StateMachine Popups { get; private set; } = null!;

        public Image ProfilePic { get; private set; } = null!;

        public void Dispose()
        {
            Host.World.MakeCurrent();
            if (FacebookManager.instance is { } manager)
                EngineObject.Destroy(manager.gameObject);
            EngineObject.Destroy(Aws.gameObject);
            Host.Step();
            Social.Dispose();
            Cloud.Dispose();
            Web.Dispose();
            _sink.Dispose();
            Host.Dispose();
        }

        private void BuildMain(Scene scene)
        {
            var ui = scene.CreateGameObject("UI");
            ui.AddComponent<Canvas>();
            var picture = new GameObject("ProfilePic", ui);
            picture.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            ProfilePic = picture.AddComponent<Image>();

            var popups = scene.CreateGameObject("Popups");
            popups.AddComponent<Canvas>().sortingOrder = 500;
            popups.AddComponent<RectTransform>().Stretch();
            var popup = AccountFoundPopup.Build(popups);
            Popups = popups.AddComponent<StateMachine>();

            var prompt = FBLoginPrompt.CreateTemplate(scene);
            var overlay = AccountLoadingOverlay.CreateTemplate(scene);
            scene.CreateGameObject("FacebookManager").AddComponent<FacebookManager>(m =>
            {
                m.social = Social;
                m.webRequests = Web;
                m.gameReady = _fixture.GameReady;
                m._LoginPromptPrefab = prompt;
                m._loadingScreen = overlay;
                m._profilePic = ProfilePic;
                m.facebookAccountFoundPopup = popup;
            });
        }
    }
}
