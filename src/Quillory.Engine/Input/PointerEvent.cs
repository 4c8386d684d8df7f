using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>One pointer change seen this frame, in canvas units.</summary>
public readonly record struct PointerEvent(PointerPhase phase, Vector2 position, Vector2 delta);
