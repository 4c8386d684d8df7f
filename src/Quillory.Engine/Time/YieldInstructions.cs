namespace Quillory.Engine;

/// <summary>Base of the waits the coroutine scheduler understands natively.</summary>
public abstract class YieldInstruction;

/// <summary>Waits the given seconds of scaled time; never ends while timeScale is 0. Safe to reuse.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale. Safe to reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after late update of this frame, before destroyed objects go away.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>A wait decided by its own condition, checked when yielded and then once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until the predicate is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}
