using System.Net;
using System.Net.Sockets;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Server;

namespace Quillory.Game.Tests.Cards.Artwork;

/// <summary>
/// The real server on loopback serving a copy of the shipped server bundle set, a copy of the shipped
/// built-in bundles, and an empty player data folder; games started on it run headless and keep their
/// files in that folder from one start to the next. The development log and the order of the three
/// artwork notifications are captured.
/// </summary>
public sealed class ArtworkFixture : IAsyncLifetime
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "ArtworkData");

    private readonly string _root = Directory.CreateTempSubdirectory("quillory-artwork-").FullName;
    private IDisposable? _sink;
    private QuilloryServerHandle? _server;

    public ArtworkFixture()
    {
        CopyFolder(Path.Combine(Shipped, "builtin"), BuiltInFolder);
        CopyFolder(Path.Combine(Shipped, "operator"), OperatorFolder);
        Directory.CreateDirectory(DataFolder);
    }

    /// <summary>The player's data folder (downloads and the cache list).</summary>
    public string DataFolder => Path.Combine(_root, "player");

    /// <summary>The app's built-in data folder; its bundles are in "android".</summary>
    public string BuiltInFolder => Path.Combine(_root, "builtin");

    public string BuiltInBundles => Path.Combine(BuiltInFolder, "android");

    /// <summary>The server's operator folder; its bundles are in "android".</summary>
    public string OperatorFolder => Path.Combine(_root, "operator");

    public string ServerBundles => Path.Combine(OperatorFolder, "android");

    public string ServerUrl => _server!.Address.ToString();

    public string CacheList => Path.Combine(DataFolder, DownloadImages.UpdatedListName);

    public List<string> Lines { get; } = [];

    public List<string> Errors { get; } = [];

    /// <summary>"updated", "default" and "server", in the order they were raised.</summary>
    public List<string> Raised { get; } = [];

    public HeadlessHost Host { get; private set; } = null!;

    public DownloadImages Loader { get; private set; } = null!;

    public async Task InitializeAsync() =>
        _server = await QuilloryServer.StartAsync(new QuilloryServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = Path.Combine(_root, "server"),
            OperatorFolder = OperatorFolder,
        });

    public async Task DisposeAsync()
    {
        StopGame();
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Starts a game whose scene holds the loader (and whatever <paramref name="build"/> adds); nothing has stepped yet.</summary>
    public DownloadImages StartGame(string? serverUrl = null, Action<Scene>? build = null)
    {
        StopGame();
        Lines.Clear();
        Errors.Clear();
        Raised.Clear();
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = DataFolder, BuiltInDataPath = BuiltInFolder },
        });
        // Each game is a world of its own, and the log sinks are the world's.
        _sink = DebugDev.AddSink((level, message) =>
        {
            Lines.Add(message);
            if (level == LogLevel.Error)
                Errors.Add(message);
        });
        Host.LoadScene("Main", scene =>
        {
            Loader = scene.CreateGameObject("Artwork").AddComponent<DownloadImages>(d => d._serverURL = serverUrl ?? ServerUrl);
            build?.Invoke(scene);
        });
        DownloadImages.OnUpdatedImagesLoaded.Add(() => Raised.Add("updated"));
        DownloadImages.OnDefaultImagesLoaded.Add(() => Raised.Add("default"));
        DownloadImages.OnServerImagesLoaded.Add(() => Raised.Add("server"));
        return Loader;
    }

    /// <summary>Starts a game and steps until its server phase has ended.</summary>
    public DownloadImages RunStartUp(string? serverUrl = null, Action<Scene>? build = null)
    {
        StartGame(serverUrl, build);
        StepUntil(() => Raised.Contains("server"));
        return Loader;
    }

    /// <summary>
    /// Steps frames until the condition holds, failing after maxFrames. While the loader waits on work off
    /// the loop (a request or a bundle load) and nothing has been posted back yet, it waits for the post
    /// before stepping, so the frame count measures the game's own waits, not the machine's speed.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600) =>
        Host.StepUntilAnswered(condition, () => Loader.IsWaitingOffLoop, maxFrames);

    /// <summary>Quits the running game, which tears its scene down, and closes its world.</summary>
    public void StopGame()
    {
        if (Host is null)
            return;
        Host.Quit();
        _sink?.Dispose();
        Host.Dispose();
        Host = null!;
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public int CountStartingWith(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>An address where nothing listens: a port just bound and released.</summary>
    public static string DeadServerUrl()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
