using System.Numerics;

/// <summary>A rectangle of a fixed size pinned to a point of its parent (0 to 1 across and down), moved by an offset from it.</summary>
public readonly record struct Pin(Vector2 Anchor, Vector2 Size, Vector2 Offset = default)
{
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
}
