using Orlix;
using Orlix.Minigames;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Minigames;

/// <summary>
/// A headless world with a canvas, the minigame controller and the three minigame templates as the main scene builds
/// them, and settings the test gives; no server, so only what the minigames do on the frame loop is seen.
/// </summary>
internal sealed class MinigameStage : IDisposable
{
    public MinigameStage(double frameSeconds = 1.0 / 60.0)
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        Host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = frameSeconds });
        Scene = Host.LoadScene("Minigames", _ => { });
        var canvas = Scene.CreateGameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var kit = new SceneKit(null, null);
        var templates = SceneKit.Fill(canvas, "Templates").gameObject;
        templates.SetActive(false);
        var layer = SceneKit.Fill(canvas, "Layer").gameObject;
        Controller = Scene.CreateGameObject("Controller").AddComponent<MiniGameController>(c =>
        {
            c._miniGames = [CatchMinigamePopup.Build(templates, kit), TapToCollectPopup.Build(templates, kit), BankSmashPopup.Build(templates, kit)];
            c._popupsContainer = layer;
            c._minigameSettings = Settings;
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public MiniGameController Controller { get; }

    public MiniGamesAndTriggers Settings { get; } = new();

    /// <summary>Launches the named minigame with these settings, its intro left out so the test starts it.</summary>
    public T Launch<T>(GameSetting setting) where T : MiniGame
    {
        Settings.minigames.Add(setting);
        foreach (var template in Controller._miniGames)
        {
            if (template.GetComponent<CatchMinigameUIController>() is { } catchGame)
                catchGame.startAfterIntro = false;
            if (template.GetComponent<CollectMinigamePopup>() is { } tapGame)
                tapGame.startAfterIntro = false;
        }
        Controller.LaunchMiniGame(setting.name);
        Host.Step();
        return Controller._activeMiniGame!.GetComponent<T>()!;
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
    }
}
