/*
 * Holds a circle's radius, which CircleCollider2D overwrites on the live shape instead of building
 * a new one.
 */
using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A circle shape.</summary>
public sealed class CircleShape2D : Shape2D
{
    internal CircleShape2D(Body2D body, int id, float radius, Vector2 offset, bool isTrigger)
        : base(body, id, offset, isTrigger)
    {
        Radius = radius;
    }

    public float Radius { get; set; }
}
