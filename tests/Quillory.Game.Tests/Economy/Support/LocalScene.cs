using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Economy.Support;

/// <summary>
/// A headless "Main" scene without a server: a canvas with a popup machine, fresh stored settings, a login
/// set by hand and the two balance variables. For the behaviour that needs no answer from the backend.
/// </summary>
public sealed class LocalScene : IDisposable
{
    public LocalScene()
    {
        Orlix.PlayerPrefs.Use(Settings);
        var variables = new GameVariables();
        variables.LoadAll();
        Balances = WalletVariables.In(variables);
        Host.LoadScene("Main", scene =>
        {
            var canvas = scene.CreateGameObject("Canvas");
            canvas.AddComponent<Canvas>();
            Popups = new GameObject("Popups", canvas);
            Popups.AddComponent<RectTransform>().Stretch();
            Popups.AddComponent<StateMachine>();
        });
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public MemoryKeyValueStore Settings { get; } = new();

    public TestAccount Account { get; } = new() { FBid = "device-local" };

    public WalletVariables Balances { get; }

    public GameObject Popups { get; private set; } = null!;

    public T Add<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        var component = Host.ActiveScene.CreateGameObject(typeof(T).Name).AddComponent(configure);
        Host.Step();
        return component;
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        SettingsReceivers.setCurrencies = null;
        UtilsScratch.getCurrencySymbol = static () => UtilsScratch.DefaultCurrencySymbol;
    }
}
