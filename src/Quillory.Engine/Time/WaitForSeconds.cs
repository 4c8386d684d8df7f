namespace Quillory.Engine;

/// <summary>Waits the given seconds of scaled time; never ends while timeScale is 0. Safe to reuse.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}
