using Quillory.Engine;

/// <summary>
/// One step of an animation sequence: its tweens, all delayed by <see cref="Delay"/>. A repeater step plays
/// the same tweens on each of its <see cref="Targets"/> in turn, <see cref="DelayBetweenCycles"/> apart.
/// </summary>
public struct Step
{
    public bool Repeater;
    public float Delay;
    public float DelayBetweenCycles;
    public List<Transform> Targets = [];
    public List<TweenData> TweenData = [];

    public Step()
    {
    }

    /// <summary>How many tweens the step starts.</summary>
    public readonly int GetTweenCount() => Repeater ? Targets.Count * TweenData.Count : TweenData.Count;
}
