using System.Collections;

namespace Quillory.Engine;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        Frames.Push(routine);
    }

    internal Component? Owner { get; }

    internal IEnumerator Routine { get; }

    internal CoroutineWait Wait;

    internal int WaitFrame;

    internal double Deadline;

    internal CustomYieldInstruction? Instruction;

    internal Coroutine? Awaited;

    /// <summary>Coroutines yielding this one; they go on the moment it ends.</summary>
    internal List<Coroutine>? Waiters;

    /// <summary>True until the routine has run to its end, failed, or been stopped.</summary>
    public bool isRunning { get; private set; } = true;

    internal void Finish()
    {
        if (!isRunning)
            return;
        isRunning = false;
        Owner?.ForgetCoroutine(this);
        Frames.Clear();
        Instruction = null;
        Awaited = null;
    }

    internal static Coroutine Finished() => new(null, EmptyRoutine()) { isRunning = false };

    private static IEnumerator EmptyRoutine()
    {
        yield break;
    }
}

internal enum CoroutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Custom,
    OtherCoroutine,
}
