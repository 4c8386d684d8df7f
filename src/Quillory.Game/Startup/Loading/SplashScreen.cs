using System.Collections;
using Quillory.Engine;

/// <summary>
/// The first scene's component: after a short wait the main scene takes over. The main scene is built in
/// the background during the wait and only switched to when the wait is over and the services it talks to
/// are up (the app starts its backend behind the splash and sees to it that this condition comes true).
/// </summary>
public sealed class SplashScreen : Component
{
    public const float WaitSeconds = 2f;

    public string nextScene = "Main";

    /// <summary>True once the main scene's services are up.</summary>
    public Func<bool> servicesReady = static () => true;

    protected override void Start() => StartCoroutine(LoadNext());

    private IEnumerator LoadNext()
    {
        var loading = SceneManager.LoadSceneAsync(nextScene);
        loading.allowSceneActivation = false;
        yield return new WaitForSeconds(WaitSeconds);
        if (!servicesReady())
        {
            DebugDev.Log("Splash: waiting for the game's services");
            yield return new WaitUntil(servicesReady);
        }
        loading.allowSceneActivation = true;
    }
}
