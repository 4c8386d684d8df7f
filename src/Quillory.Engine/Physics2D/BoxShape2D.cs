/*
 * Keeps a box's full size and derives both corners from it on each read, so resizing needs no
 * other update.
 */
using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>An axis-aligned box shape.</summary>
public sealed class BoxShape2D : Shape2D
{
    internal BoxShape2D(Body2D body, int id, Vector2 size, Vector2 offset, bool isTrigger)
        : base(body, id, offset, isTrigger)
    {
        Size = size;
    }

    /// <summary>Full width and height.</summary>
    public Vector2 Size { get; set; }

    /// <summary>
    /// A 4 by 2 box centred on (10, 5) has Min (8, 4).
    /// </summary>
    public Vector2 Min => Center - Size / 2f;

    public Vector2 Max => Center + Size / 2f;
}
