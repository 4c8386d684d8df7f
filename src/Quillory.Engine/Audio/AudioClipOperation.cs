using Quillory.Engine.Hosting;

namespace Quillory.Engine.Audio;

/// <summary>
/// A clip being synthesised off the frame loop (the music bed takes a noticeable fraction of a second).
/// It completes on the loop: yield it from a coroutine, or read <see cref="isDone"/> each frame.
/// </summary>
public sealed class AudioClipOperation : CustomYieldInstruction
{
    private AudioClipOperation()
    {
    }

    public bool isDone { get; private set; }

    /// <summary>The finished clip; null until done, or when synthesis failed.</summary>
    public AudioClip? clip { get; private set; }

    /// <summary>Why synthesis failed; null when it succeeded or is still running.</summary>
    public string? error { get; private set; }

    /// <summary>Raised once on the loop when done, success or not.</summary>
    public event Action<AudioClipOperation>? completed;

    public override bool keepWaiting => !isDone;

    /// <summary>The off-loop part; it ends once the completion has been posted to the loop.</summary>
    internal Task OffLoopWork { get; private set; } = Task.CompletedTask;

    /// <summary>Runs synthesize on the thread pool and completes the operation on the loop at the start of a later frame.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The synthesiser is the caller's code; any failure of it becomes the operation's error, delivered on the loop.")]
    public static AudioClipOperation Start(MainThreadDispatcher dispatcher, Func<AudioClip> synthesize)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(synthesize);
        var operation = new AudioClipOperation();
        operation.OffLoopWork = Task.Run(() =>
        {
            AudioClip? made = null;
            string? failure = null;
            try
            {
                made = synthesize() ?? throw new InvalidOperationException("the synthesiser returned no clip");
            }
            catch (Exception e)
            {
                failure = $"Synthesising the clip failed: {e.Message}";
            }
            dispatcher.Post(() => operation.Complete(made, failure));
        });
        return operation;
    }

    private void Complete(AudioClip? made, string? failure)
    {
        clip = made;
        error = failure;
        isDone = true;
        completed?.Invoke(this);
    }
}
