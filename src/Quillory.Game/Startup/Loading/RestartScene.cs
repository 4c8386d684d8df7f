using Quillory.Engine;

/// <summary>Starts the scene over when the app comes back after more than an hour away.</summary>
public sealed class RestartScene : Component
{
    public const float RestartAfterSeconds = 3600f;

    /// <summary>Real seconds since app start when the app last went away.</summary>
    public float timeBackground;

    /// <summary>Reloads the active scene, so start-up runs again from the top.</summary>
    public void restart() => SceneManager.ReloadActiveScene();

    protected override void Start() => timeBackground = Time.realtimeSinceStartup;

    protected override void OnApplicationFocus(bool hasFocus) => Away(!hasFocus);

    protected override void OnApplicationPause(bool paused) => Away(paused);

    private void Away(bool away)
    {
        if (away)
        {
            timeBackground = Time.realtimeSinceStartup;
            return;
        }
        if (Time.realtimeSinceStartup - timeBackground <= RestartAfterSeconds)
            return;
        // Both the focus and the pause report may say "back"; the second must not reload again.
        timeBackground = Time.realtimeSinceStartup;
        restart();
    }
}
