namespace Quillory.Engine.Content;

/// <summary>
/// A bundle loading off the frame loop. It completes on the loop, with its textures already made:
/// yield it from a coroutine, or read <see cref="isDone"/> each frame. A broken bundle completes with
/// <see cref="error"/> set and no bundle.
/// </summary>
public sealed class BundleLoadOperation : CustomYieldInstruction
{
    internal BundleLoadOperation(string source) => this.source = source;

    /// <summary>The path or description of what is loaded.</summary>
    public string source { get; }

    public bool isDone { get; private set; }

    /// <summary>The loaded bundle; null until done, or when loading failed.</summary>
    public SpriteBundle? bundle { get; private set; }

    /// <summary>Why loading failed, naming the bundle; null on success or while loading.</summary>
    public string? error { get; private set; }

    /// <summary>Raised once on the loop when done, success or not.</summary>
    public event Action<BundleLoadOperation>? completed;

    public override bool keepWaiting => !isDone;

    /// <summary>The off-loop part; it ends once the completion has been posted to the loop.</summary>
    internal Task OffLoopWork { get; set; } = Task.CompletedTask;

    internal void Complete(SpriteBundle? loaded, string? failure)
    {
        bundle = loaded;
        error = failure;
        isDone = true;
        completed?.Invoke(this);
    }
}
