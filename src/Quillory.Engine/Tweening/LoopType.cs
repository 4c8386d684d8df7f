namespace Quillory.Engine.Tweening;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate: forwards, then backwards.</summary>
    PingPong,

    /// <summary>Every cycle continues from where the last one ended, by the same change.</summary>
    Incremental,
}
