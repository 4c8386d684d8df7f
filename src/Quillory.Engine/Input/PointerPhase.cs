namespace Quillory.Engine.Input;

/// <summary>Stage of the single pointer (the mouse as one touch) in a frame.</summary>
public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
