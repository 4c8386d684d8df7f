using Quillory.Engine.Hosting;
using Microsoft.Data.Sqlite;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Startup.Config.Support;

namespace Quillory.Game.Tests.Economy.Support;

/// <summary>
/// The real server with its default settings (currencies USD, EUR and GBP) and the cloud client (see
/// <see cref="StartupFixture"/>), the player known to the server, a popup machine and the two balance
/// variables. Helpers write rows straight into the server's database and deal the player's deck. Sprites the
/// test puts into the artwork registry and the currency hooks are put back at the end.
/// </summary>
public sealed class EconomyFixture : IAsyncDisposable
{
    public static readonly List<Currency> Offered =
    [
        new() { name = "USD", symbol = "$" },
        new() { name = "EUR", symbol = "€" },
        new() { name = "GBP", symbol = "£" },
    ];

    private readonly List<string> _sprites = [];

    private EconomyFixture(StartupFixture server)
    {
        Server = server;
        var variables = new GameVariables();
        variables.LoadAll();
        Balances = WalletVariables.In(variables);
        Canvas = Server.Scene.CreateGameObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Popups = new GameObject("Popups", Canvas);
        Popups.AddComponent<RectTransform>().Stretch();
        Popups.AddComponent<StateMachine>();
    }

    public StartupFixture Server { get; }

    public WalletVariables Balances { get; }

    /// <summary>The root of the views the test builds.</summary>
    public GameObject Canvas { get; }

    /// <summary>The popup machine's root.</summary>
    public GameObject Popups { get; }

    public string PlayerId => Server.DeviceId;

    public static WorldTask<EconomyFixture> StartAsync() =>
        new(StartCoreAsync(), static f => f.Server.Host.World);

    private static async Task<EconomyFixture> StartCoreAsync()
    {
        var server = await StartupFixture.StartAsync("1.0.0");
        server.RunInitChecks();
        return new EconomyFixture(server);
    }

    /// <summary>Adds <typeparamref name="T"/> on a new object of the scene and runs a frame, so it has started.</summary>
    public T Add<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var component = Server.Scene.CreateGameObject(typeof(T).Name).AddComponent(configure);
        Server.Host.Step();
        return component;
    }

    /// <summary>A sprite registered under <paramref name="name"/> as if the artwork bundles held it.</summary>
    public Sprite AddSprite(string name)
    {
        var sprite = Sprite.Create(Server.Host.Renderer.CreateTexture(2, 2, new byte[16]), name);
        DownloadImages.Sprites[name] = sprite;
        _sprites.Add(name);
        return sprite;
    }

    /// <summary>The player's deck as the server deals it, card names in order.</summary>
    public List<Card_new> DealDeck()
    {
        AllCardsState? state = null;
        Server.Aws.CallLambdaFunctionWithTypedCallback<AllCardsState>(
            CardsManager.DefaultCardsStateFunction, new CardsStateRequest { FBid = PlayerId, newTokenEconomy = true }, (_, answer) => state = answer);
        Server.StepUntil(() => state is not null);
        return state!.cards;
    }

    /// <summary>The error text of a plain call, or none on success.</summary>
    public string? Call(string function, object request)
    {
        var answered = false;
        string? error = null;
        Server.Aws.CallLambdaFunctionWithCallback(function, request, e =>
        {
            error = e;
            answered = true;
        });
        Server.StepUntil(() => answered);
        return error;
    }

    public void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Server.Folder, "server", "quillory.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public object? Scalar(string sql) => Server.Query(sql).Single().Values.Single();

    public void Tap(GameObject control) => Server.Host.Tap(control.GetComponent<RectTransform>()!.worldRect.center);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        foreach (var name in _sprites)
            DownloadImages.Sprites.Remove(name);
        UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
    }
}
