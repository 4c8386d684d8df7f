using System.Collections;
using Quillory.Engine;

/// <summary>
/// The first scene's component: after a short wait the main scene takes over. The main scene is built in
/// the background during the wait and only switched to when the wait is over.
/// </summary>
public sealed class SplashScreen : Component
{
    public const float WaitSeconds = 2f;

    public string nextScene = "Main";

    protected override void Start() => StartCoroutine(LoadNext());

    private IEnumerator LoadNext()
    {
        var loading = SceneManager.LoadSceneAsync(nextScene);
        loading.allowSceneActivation = false;
        yield return new WaitForSeconds(WaitSeconds);
        loading.allowSceneActivation = true;
    }
}
