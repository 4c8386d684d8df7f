namespace Quillory.Engine;

/// <summary>
/// A scene loading in the background. progress climbs to 0.9 once the scene is built and stays
/// there while allowSceneActivation is false; activation switches scenes and sets it to 1.
/// Yield it from a coroutine to wait until it is done.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false the loaded scene waits at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once, right after the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    internal Scene? PreparedScene { get; set; }

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
