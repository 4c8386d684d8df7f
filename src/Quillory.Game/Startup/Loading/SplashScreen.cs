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

    private AsyncOperation? _loading;

    protected override void Start()
    {
        StartCoroutine(BuildNextBehind());
        StartCoroutine(LoadNext());
    }

    // From the second frame: building the main scene takes a while, and the first frame shows the splash.
    private IEnumerator BuildNextBehind()
    {
        yield return null;
        _loading = SceneManager.LoadSceneAsync(nextScene);
        _loading.allowSceneActivation = false;
    }

    private IEnumerator LoadNext()
    {
        yield return new WaitForSeconds(WaitSeconds);
        // Only a frame too slow for the whole wait would get here first.
        while (_loading is null)
            yield return null;
        var loading = _loading;
        if (!servicesReady())
        {
            DebugDev.Log("Splash: waiting for the game's services");
            yield return new WaitUntil(servicesReady);
        }
        loading.allowSceneActivation = true;
    }
}
