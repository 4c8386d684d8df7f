using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A circle collider.</summary>
public sealed class CircleCollider2D : Collider2D
{
    internal CircleCollider2D(Body2D body, int id, float radius, Vector2 offset, bool isTrigger)
        : base(body, id, offset, isTrigger)
    {
        Radius = radius;
    }

    public float Radius { get; set; }
}
