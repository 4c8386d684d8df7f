using Quillory.Engine;

/// <summary>The view shown while the server phase runs: a spinner, and the failure view that replaces it at the time limit.</summary>
public sealed class SyncScreen : Component
{
    public GameObject? Spinner;

    public GameObject? SyncFail;

    public void ShowFailure()
    {
        SyncFail?.SetActive(true);
        Spinner?.SetActive(false);
    }
}
