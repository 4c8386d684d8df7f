namespace Quillory.Engine;

/// <summary>A wait decided by its own condition, checked when yielded and then once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
