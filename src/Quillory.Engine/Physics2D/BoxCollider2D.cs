using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>An axis-aligned box collider.</summary>
public sealed class BoxCollider2D : Collider2D
{
    internal BoxCollider2D(Body2D body, int id, Vector2 size, Vector2 offset, bool isTrigger)
        : base(body, id, offset, isTrigger)
    {
        Size = size;
    }

    /// <summary>Full width and height.</summary>
    public Vector2 Size { get; set; }

    public Vector2 Min => Center - Size / 2f;

    public Vector2 Max => Center + Size / 2f;
}
