using Quillory.Engine.Hosting;

namespace Quillory.Engine.Audio;

/// <summary>A sound bundle being read and decoded off the frame loop; it completes on the loop.</summary>
public sealed class SoundBundleOperation : CustomYieldInstruction
{
    private SoundBundleOperation()
    {
    }

    public bool isDone { get; private set; }

    /// <summary>The loaded bundle; null until done, or when loading failed.</summary>
    public SoundBundle? bundle { get; private set; }

    /// <summary>Why loading failed; null when it succeeded or is still running.</summary>
    public string? error { get; private set; }

    /// <summary>Raised once on the loop when done, success or not.</summary>
    public event Action<SoundBundleOperation>? completed;

    public override bool keepWaiting => !isDone;

    /// <summary>Loads the bundle file at path on the thread pool and completes on the loop at the start of a later frame.</summary>
    public static SoundBundleOperation Start(MainThreadDispatcher dispatcher, string path)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentException.ThrowIfNullOrEmpty(path);
        var operation = new SoundBundleOperation();
        _ = Task.Run(() =>
        {
            SoundBundle? loaded = null;
            string? failure = null;
            try
            {
                loaded = SoundBundle.Load(path);
            }
            catch (Content.ContentLoadException e)
            {
                failure = e.Message;
            }
            dispatcher.Post(() => operation.Complete(loaded, failure));
        });
        return operation;
    }

    private void Complete(SoundBundle? loaded, string? failure)
    {
        bundle = loaded;
        error = failure;
        isDone = true;
        completed?.Invoke(this);
    }
}
