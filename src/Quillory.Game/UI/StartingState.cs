using System.Numerics;
using Quillory.Engine;

/// <summary>Where a sequence's target stood (and how opaque it was) when the sequence was played.</summary>
public struct StartingState
{
    public Transform Target;
    public Vector3 Pos;
    public Vector2 AnchoredPos;

    /// <summary>The target's transparency group alpha; 0 when it has none.</summary>
    public float Alpha;

    /// <summary>The target has a rectangle transform.</summary>
    public bool IsUi;
}
