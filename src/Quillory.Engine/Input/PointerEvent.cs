using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>Stage of the single pointer (the mouse as one touch) in a frame.</summary>
public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One pointer change seen this frame, in canvas units.</summary>
public readonly record struct PointerEvent(PointerPhase phase, Vector2 position, Vector2 delta);

/// <summary>The pointer as a touch, for code written against touches.</summary>
public readonly record struct Touch(PointerPhase phase, Vector2 position, Vector2 deltaPosition);
