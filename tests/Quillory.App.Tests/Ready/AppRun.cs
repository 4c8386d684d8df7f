using Orlix;
using Microsoft.Data.Sqlite;
using Quillory.App.Autoplay;
using Quillory.App.Embedded;
using Quillory.App.Title;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.App.Tests.Ready;

/// <summary>
/// One start of the whole app in this process, as AppRunner composes it: the player's files, the backend
/// (embedded unless an address is given) starting in the background, and the game session on a recording
/// renderer, whose cloud services come up once the backend answers.
/// Frames are 1/60 s and paced so the game's clock never runs ahead of real time, since the backend
/// answers in real time; once the outcome is settled a test may run frames unpaced.
/// </summary>
public sealed class AppRun : IAsyncDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly LogCapture _log;
    private readonly RecordingRenderer _renderer = new();
    private readonly FramePacer _pace = new(TimeSpan.FromSeconds(Frame));
    private readonly LocalData _data;
    private readonly GameBackend _backend;
    private readonly GameSession _session;

    private AppRun(LocalData data, GameBackend backend)
    {
        _data = data;
        _backend = backend;
        _log = LogCapture.Hear(add => DebugDev.AddSink((level, message) => add(level == LogLevel.Error, message)));
        _session = GameSession.Create(new EngineOptions { Graphics = _renderer, Log = new RecordingEngineLog() }, new TitleFonts(_renderer.DefaultFont, _renderer.DefaultFont), data, backend);
    }

    public EngineWorld World => _session.World;

    public string DeviceId => _data.DeviceId;

    public Scene Scene => World.SceneManager.GetActiveScene();

    public IReadOnlyList<string> Lines => _log.Lines;

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <param name="server">A backend to use instead of hosting one in the app.</param>
    /// <param name="guidedFirstCard">Leave a new player's guided first card on; otherwise the player has had it, as on any later start.</param>
    public static AppRun Start(string dataFolder, Uri? server = null, bool guidedFirstCard = false)
    {
        var data = LocalData.Open(dataFolder);
        if (!guidedFirstCard)
        {
            PlayerPrefs.SetBool(OnBoardingController.OnboardingCompleteKey, true);
            // A later start the same day: today's daily reward popup has been seen.
            PlayerPrefs.SetString(DailyRewards.ShownDayKey, DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }
        return new AppRun(data, GameBackend.Start(server, data.Folder, AppWorld.Version));
    }

    public bool Logged(string line) => _log.Logged(line);

    /// <summary>Paced frames until the condition holds; fails after the given seconds of game time.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 20) =>
        HeadlessHost.StepUntil(condition, _ =>
        {
            _pace.WaitForNextTick();
            Step(InputSnapshot.None);
        }, (int)(seconds / Frame) + 1, () => _log.Tail());

    /// <summary>Paced frames for that long, as a player who takes a moment before the next tap.</summary>
    public void Linger(double seconds)
    {
        var frames = (int)(seconds / Frame);
        var frame = 0;
        StepUntil(() => frame++ >= frames, seconds + 1);
    }

    /// <summary>Unpaced frames, for waits nothing outside the game can change any more.</summary>
    public void RunFrames(double seconds)
    {
        for (var t = 0.0; t < seconds; t += Frame)
            Step(InputSnapshot.None);
    }

    /// <summary>The ad consent and currency questions of a first start, answered by taps; they stay over whatever loads after them.</summary>
    public void AnswerFirstStartQuestions()
    {
        var ads = World.SceneManager.persistentScene.Find(AdServices.ObjectName)!;
        StepUntil(() => ads.GetComponentsInChildren<AdConsentPopup>().Count > 0);
        var question = ads.GetComponentsInChildren<AdConsentPopup>()[0];
        RunFrames(1.0);
        Tap(question._toggle!.gameObject);
        Tap(question._acceptButton!.gameObject);
        StepUntil(() => AdController.Instance!.HasConsented());
        var currencies = CurrencyController.instance!;
        StepUntil(() => currencies.currenciesPopup!.gameObject.activeInHierarchy && currencies.scrollViewContent!.childCount > 0);
        Tap(currencies.scrollViewContent!.GetChild(0));
        Tap(currencies.play!.gameObject);
        StepUntil(() => !currencies.currenciesPopup!.gameObject.activeInHierarchy);
    }

    /// <summary>The app loses focus, stays away for that long in real time, and comes back.</summary>
    public void Away(double seconds)
    {
        World.Loop.OnFocusChanged(false);
        Step(InputSnapshot.None, seconds);
        World.Loop.OnFocusChanged(true);
        Step(InputSnapshot.None);
    }

    /// <summary>Zig-zag strokes over the cover, as a player's mouse makes them, until the condition holds or the strokes run out.</summary>
    public void Scratch(GameObject cover, Func<bool> done, int strokes = 12)
    {
        var area = cover.GetComponent<RectTransform>()!.worldRect;
        for (var pass = 0; pass < strokes && !done(); pass++)
        {
            foreach (var input in Pointer.ZigZag(area, pass))
                Step(input);
        }
    }

    public void Tap(GameObject target)
    {
        var point = target.GetComponent<RectTransform>()!.worldRect.center;
        Step(new InputSnapshot { PointerPosition = point, PointerDown = true });
        Step(new InputSnapshot { PointerPosition = point, PointerDown = false });
    }

    public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"No {path} in {Scene.name}");

    /// <summary>Rows from the embedded server's database (read-only, beside the running server).</summary>
    public List<Dictionary<string, object?>> Query(string sql, object? parameters = null) => Database.Query(_data.Folder, sql, parameters);

    private void Step(InputSnapshot input, double seconds = Frame)
    {
        World.Loop.Step(input, seconds);
        _renderer.Reset();
        World.Loop.Render(_renderer);
    }

    public async ValueTask DisposeAsync()
    {
        World.Loop.OnQuit();
        _session.Dispose();
        await _backend.DisposeAsync();
        _data.Dispose();
        _log.Dispose();
        _pace.Dispose();
    }
}

/// <summary>The embedded server's SQLite file in an app data folder.</summary>
public static class Database
{
    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, EmbeddedServer.FolderName, "quillory.db");

    public static List<Dictionary<string, object?>> Query(string dataFolder, string sql, object? parameters = null, bool write = false)
    {
        using var connection = new SqliteConnection($"Data Source={PathIn(dataFolder)};Mode={(write ? "ReadWrite" : "ReadOnly")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var property in parameters?.GetType().GetProperties() ?? [])
            command.Parameters.AddWithValue("@" + property.Name, property.GetValue(parameters));
        using var reader = command.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, object?>(StringComparer.Ordinal);
            for (var i = 0; i < reader.FieldCount; i++)
                row[reader.GetName(i)] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
