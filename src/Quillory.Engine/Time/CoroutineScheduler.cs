/*
 * Drives enumerator-based coroutines from one list, timed by the frame clock. Start and both phase
 * methods lead to Advance, which steps the innermost enumerator; ContinuesAtOnce then either
 * stores a wait or lets the loop go on. RunFramePhase asks IsReady which waits are over, while
 * end-of-frame waits resume only through RunEndOfFramePhase. Finished coroutines stay listed, and
 * counted, until RunFramePhase removes them. Next-frame, timed and custom waits need a higher
 * frameCount than at their yield, so the clock must tick between frame phases.
 */
using System.Collections;
using Quillory.Engine.Hosting;

namespace Quillory.Engine;

/// <summary>
/// Steps every coroutine of a world. A new coroutine runs to its first yield at once; after that
/// it resumes in the coroutine phase (after update) or, for end-of-frame waits, after late update.
/// Nested enumerators run inside their parent and hand control back the moment they end.
/// </summary>
internal sealed class CoroutineScheduler(FrameClock clock, IEngineLog log)
{
    // Float-accumulated frame deltas may land a hair under a deadline that was meant to be met.
    private const double DeadlineSlack = 1e-6;

    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _endOfFrame = [];

    public int Count => _running.Count;

    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        _running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    public static void Stop(Coroutine coroutine) => coroutine.Finish();

    public void RunFramePhase()
    {
        // Coroutines started during the loop land beyond this count; they have already taken their
        // first step and are not visited again this frame. An index loop also tolerates such
        // additions, where foreach would throw.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var coroutine = _running[i];
            if (coroutine.isRunning && IsReady(coroutine))
                Advance(coroutine);
        }
        _running.RemoveAll(static c => !c.isRunning);
    }

    public void RunEndOfFramePhase()
    {
        // Works from a snapshot because a resumed coroutine may start others and so change
        // _running. One that yields another end-of-frame wait here is not revisited until the next
        // call.
        _endOfFrame.Clear();
        foreach (var coroutine in _running)
        {
            if (coroutine.isRunning && coroutine.Wait == CoroutineWait.EndOfFrame)
                _endOfFrame.Add(coroutine);
        }
        foreach (var coroutine in _endOfFrame)
        {
            // Checked again because a coroutine resumed earlier in this loop may have stopped this
            // one.
            if (coroutine.isRunning && coroutine.Wait == CoroutineWait.EndOfFrame)
                Advance(coroutine);
        }
        _endOfFrame.Clear();
    }

    private bool IsReady(Coroutine c)
    {
        // A zero-second wait yielded in frame 5 has its deadline met at once, yet stays put until
        // frameCount is 6.
        var laterFrame = c.WaitFrame < clock.frameCount;
        switch (c.Wait)
        {
            case CoroutineWait.NextFrame:
                return laterFrame;
            case CoroutineWait.ScaledTime:
                // With a deadline of 2.5, an accumulated time of 2.4999999 passes thanks to the
                // slack.
                return laterFrame && clock.timeAsDouble + DeadlineSlack >= c.Deadline;
            case CoroutineWait.RealTime:
                return laterFrame && clock.realtimeSinceStartupAsDouble + DeadlineSlack >= c.Deadline;
            case CoroutineWait.Custom:
                return laterFrame && !KeepWaiting(c);
            case CoroutineWait.OtherCoroutine:
                // Normally ResumeWaiters has already moved the waiter on; this poll catches an
                // awaited coroutine ended by Stop or Fail, which do not call ResumeWaiters.
                return c.Awaited is not { isRunning: true };
            default:
                return false;
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a coroutine's throw ends that coroutine only, and is logged.")]
    private bool KeepWaiting(Coroutine c)
    {
        try
        {
            return c.Instruction!.keepWaiting;
        }
        catch (Exception e)
        {
            Fail(c, e);
            // False also means the condition threw, so callers must check isRunning before going
            // on; Advance does so in its loop condition.
            return false;
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a coroutine's throw ends that coroutine only, and is logged.")]
    private void Advance(Coroutine c)
    {
        while (c.isRunning)
        {
            var top = c.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(c, e);
                return;
            }
            // The step itself may have stopped this coroutine, in which case its yielded value is
            // ignored.
            if (!c.isRunning)
                return;
            if (!moved)
            {
                c.Frames.Pop();
                if (c.Frames.Count == 0)
                {
                    c.Finish();
                    ResumeWaiters(c);
                    return;
                }
                // The parent enumerator resumes in this same step, without losing a frame.
                continue;
            }
            if (!ContinuesAtOnce(c, top.Current))
                return;
        }
    }

    /// <summary>Records what the coroutine waits for; true when it may go on in the same step.</summary>
    private bool ContinuesAtOnce(Coroutine c, object? yielded)
    {
        c.WaitFrame = clock.frameCount;
        c.Instruction = null;
        c.Awaited = null;
        switch (yielded)
        {
            case WaitForSeconds wait:
                c.Wait = CoroutineWait.ScaledTime;
                c.Deadline = clock.timeAsDouble + wait.seconds;
                return false;
            case WaitForSecondsRealtime wait:
                c.Wait = CoroutineWait.RealTime;
                c.Deadline = clock.realtimeSinceStartupAsDouble + wait.seconds;
                return false;
            case WaitForEndOfFrame:
                c.Wait = CoroutineWait.EndOfFrame;
                return false;
            case CustomYieldInstruction instruction:
                c.Wait = CoroutineWait.Custom;
                c.Instruction = instruction;
                // The second test keeps a coroutine whose condition threw from counting as ready.
                return !KeepWaiting(c) && c.isRunning;
            case Coroutine other when ReferenceEquals(other, c):
                log.Error("A coroutine cannot wait for itself; it waits one frame instead");
                c.Wait = CoroutineWait.NextFrame;
                return false;
            case Coroutine other:
                if (!other.isRunning)
                    return true;
                c.Wait = CoroutineWait.OtherCoroutine;
                c.Awaited = other;
                (other.Waiters ??= []).Add(c);
                return false;
            case IEnumerator nested:
                // Advance's next pass peeks this enumerator, so its first step runs immediately.
                c.Frames.Push(nested);
                return true;
            default:
                c.Wait = CoroutineWait.NextFrame;
                return false;
        }
    }

    private void ResumeWaiters(Coroutine finished)
    {
        var waiters = finished.Waiters;
        if (waiters is null)
            return;
        finished.Waiters = null;
        foreach (var waiter in waiters)
        {
            // Skips waiters that were stopped or now wait for something else. Advancing one to its
            // end resumes its own waiters too, so a chain can unwind within one call.
            if (waiter.isRunning && waiter.Wait == CoroutineWait.OtherCoroutine && ReferenceEquals(waiter.Awaited, finished))
                Advance(waiter);
        }
    }

    private void Fail(Coroutine c, Exception e)
    {
        var owner = c.Owner is null ? "a coroutine" : $"a coroutine of {c.Owner.GetType().Name} on '{c.Owner.name}'";
        log.Error($"Exception in {owner}; it is stopped", e);
        c.Finish();
    }
}
