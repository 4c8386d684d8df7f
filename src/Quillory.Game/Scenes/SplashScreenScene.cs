using Quillory.Engine;

/// <summary>Composes the first scene: the given look, and the splash that hands over to the main scene.</summary>
public static class SplashScreenScene
{
    public const string Name = "SplashScreen";

    public static void Build(Scene scene, Action<Scene> look)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(look);
        look(scene);
        scene.CreateGameObject("Splash").AddComponent<SplashScreen>(s => s.nextScene = MainScene.Name);
    }
}
