using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>The pointer as a touch, for code written against touches.</summary>
public readonly record struct Touch(PointerPhase phase, Vector2 position, Vector2 deltaPosition);
