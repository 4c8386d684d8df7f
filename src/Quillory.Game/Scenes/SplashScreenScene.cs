using Quillory.Engine;

/// <summary>
/// Composes the first scene: the given look, the splash that hands over to the main scene, the pick of the
/// start's sample winners, and the start of the artwork's decoding and downloads, which the splash's wait hides.
/// </summary>
public static class SplashScreenScene
{
    public const string Name = "SplashScreen";

    /// <param name="servicesReady">True once the services the main scene talks to are up; the splash holds the main scene until then.</param>
    /// <param name="artworkServerURL">The artwork download server, one of those services; empty: its downloads wait for the main scene.</param>
    public static void Build(Scene scene, Action<Scene> look, Func<bool>? servicesReady = null, string artworkServerURL = "")
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(look);
        look(scene);
        var splash = scene.CreateGameObject("Splash");
        splash.AddComponent<ArtworkPrefetch>(p =>
        {
            p.serverURL = artworkServerURL;
            if (servicesReady is not null)
                p.serverReady = servicesReady;
        });
        // The splash picks the start's three sample winners; the other screens show the same three.
        splash.AddComponent<WinnerImages>(w =>
        {
            w._winners = [.. WinnersGalleryPage.SampleWinners];
            w.isSplash = true;
        });
        splash.AddComponent<SplashScreen>(s =>
        {
            s.nextScene = MainScene.Name;
            if (servicesReady is not null)
                s.servicesReady = servicesReady;
        });
    }
}
