using System.Net.Http.Json;
using System.Text.Json;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;
using Quillory.Sdk.Social;
using Quillory.Sdk.Tests.Cloud;
using Quillory.Server;

namespace Quillory.Sdk.Tests.Social;

/// <summary>
/// The real server (its own social provider) on loopback over a fresh SQLite file, a headless world, and
/// SDK instances over one device folder, each a run of the game. The SDK's clock is the test's.
/// </summary>
public sealed class SocialFixture : IAsyncDisposable
{
    public const string Password = "correct horse battery";

    private readonly List<SocialLogin> _logins = [];
    private QuilloryServerHandle? _server;

    private SocialFixture(string folder) => Folder = folder;

    public string Folder { get; }

    public string DeviceFolder => Path.Combine(Folder, "device");

    public Uri Address { get; private set; } = null!;

    public HttpClient Http { get; } = new();

    public HeadlessHost Host { get; } = new();

    public ServerClock DeviceClock { get; } = new(DateTimeOffset.UtcNow);

    public List<bool> HideCalls { get; } = [];

    public static async Task<SocialFixture> StartAsync()
    {
        var fixture = new SocialFixture(Path.Combine(Path.GetTempPath(), "quillory-social-" + Guid.NewGuid().ToString("N")));
        fixture._server = await QuilloryServer.StartAsync(new QuilloryServerOptions
        {
            DataFolder = Path.Combine(fixture.Folder, "server"),
            RateLimits = new RateLimitOptions { PerSessionPerSecond = 0, PerAddressPerSecond = 0 },
        });
        fixture.Address = fixture._server.Address;
        fixture.Host.Scenes.RegisterScene("Game", _ => { });
        fixture.Host.Scenes.LoadScene("Game");
        fixture.Host.Step();
        return fixture;
    }

    /// <summary>A new run of the SDK on this device, initialised.</summary>
    public SocialLogin Start()
    {
        var login = new SocialLogin(
            new SocialConfig { ProviderAddress = Address, DataFolder = DeviceFolder, Clock = DeviceClock },
            Host.World,
            Post);
        _logins.Add(login);
        var done = false;
        login.Init(() => done = true, HideCalls.Add);
        StepUntil(() => done);
        return login;
    }

    /// <summary>An account made straight through the provider's web API.</summary>
    public async Task<string> SignUpAsync(string email, string firstName = "Anna", string lastName = "Smith")
    {
        using var response = await Http.PostAsJsonAsync(new Uri(Address, "social/signup"), new { first_name = firstName, last_name = lastName, email, password = Password });
        response.EnsureSuccessStatusCode();
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return answer.RootElement.GetProperty("user_id").GetString()!;
    }

    public LoginResult? LogIn(SocialLogin login, Action<SocialLoginScreen> fill)
    {
        LoginResult? result = null;
        login.LogInWithReadPermissions(["public_profile", "email"], r => result = r);
        fill(login.ActiveScreen!);
        return result;
    }

    public void Type(InputField field, string text)
    {
        Tap(field);
        Host.Type(text);
    }

    public void Tap(Selectable control) => Host.Tap(control.GetComponent<RectTransform>()!.worldRect.center);

    /// <summary>The profile query, answered on the loop.</summary>
    public GraphResult Query(SocialLogin login, string path)
    {
        GraphResult? result = null;
        login.API(path, r => result = r);
        StepUntil(() => result is not null);
        return result!;
    }

    public void Post(Action action) => Host.World.Dispatcher.Post(action);

    /// <summary>Steps frames until the condition holds, waiting for the next answer whenever nothing is queued.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 500) => Host.StepUntilAnswered(condition, maxFrames);

    public async ValueTask DisposeAsync()
    {
        foreach (var login in _logins)
            login.Dispose();
        Host.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        Http.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Only litter in the temp folder.
        }
    }
}
