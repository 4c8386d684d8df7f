namespace Quillory.Engine;

/// <summary>Base of the waits the coroutine scheduler understands natively.</summary>
public abstract class YieldInstruction;
