using System.Reflection;
using Quillory.App.Title;
using Quillory.Engine.Hosting;
using Quillory.Engine.Platform;
using Quillory.Sdk.Push;
using Quillory.Sdk.Social;

namespace Quillory.App;

/// <summary>Builds the game's world on whichever host runs it: the host's pieces and the player's files in, the first scene loaded.</summary>
public static class AppWorld
{
    /// <param name="host">Graphics, platform pieces, log and HTTP client from the host; the app fills in the app and device facts.</param>
    /// <param name="webApiAddress">Base address of the game's backend: its web API, configuration, artwork downloads and social login provider.</param>
    /// <param name="servicesReady">True once the cloud services exist; the splash holds the main scene until then. Null: they exist already.</param>
    /// <param name="startPage">A screen to open once the game is ready (--page); null stays on the cards.</param>
    public static EngineWorld Create(EngineOptions host, TitleFonts fonts, LocalData data, string webApiAddress, Func<bool>? servicesReady = null, string? startPage = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(data);
        var world = new EngineWorld(host with
        {
            Application = new ApplicationFacts
            {
                Version = Version,
                PersistentDataPath = data.Folder,
                BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "Content"),
            },
            Device = DeviceFacts.Detect(data.DeviceId),
        });
        StoreFlushSystem.Attach(world, data.Store);
        ScreenshotKey.Attach(world.SceneManager);
        world.Application.quitting += data.Close;
        // The social login provider is hosted by the game's backend; the token is kept in the data folder.
        // The world's quit disposes it, after the game's last use.
#pragma warning disable CA2000
        var social = new SocialLogin(new SocialConfig { ProviderAddress = new Uri(webApiAddress), DataFolder = data.Folder }, world, http: host.Http);
#pragma warning restore CA2000
        world.Application.quitting += social.Dispose;
        var push = new PushMessaging(new PushConfig { DataFolder = data.Folder }, world.Dispatcher.Post);
        var notifier = new DesktopNotifier();
        // At quit, while the window and sound device still exist, the world lets go of what it holds on them.
        world.Application.quitting += world.Dispose;
        // The splash wears the title screen's look while the main scene is built behind it.
        world.SceneManager.RegisterScene(SplashScreenScene.Name, scene => SplashScreenScene.Build(scene, look => TitleScene.Build(look, fonts), servicesReady, webApiAddress));
        world.SceneManager.RegisterScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions
        {
            Regular = fonts.Regular,
            Bold = fonts.Bold,
            WebApiAddress = webApiAddress.TrimEnd('/'),
            Social = social,
            Push = push,
            Notifier = notifier,
            Variables = data.Variables,
            StartPage = startPage,
        }));
        world.SceneManager.LoadScene(SplashScreenScene.Name);
        // Off the loop while the splash shows; the login and the first fetches then find their JSON code compiled.
        _ = Task.Run(StartupJson.Prepare);
        return world;
    }

    /// <summary>The build's version without the source revision the SDK appends.</summary>
    public static string Version { get; } =
        (typeof(AppWorld).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0")
        .Split('+')[0];
}
