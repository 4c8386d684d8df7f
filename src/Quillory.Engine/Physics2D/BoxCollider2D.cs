using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>An axis-aligned box collider; its size is scaled by the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height before scaling.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value.X);
            ArgumentOutOfRangeException.ThrowIfNegative(value.Y);
            _size = value;
            SyncShape();
        }
    }

    private protected override Shape2D CreateShape(Body2D body, Vector2 scale) => body.AddBox(Scaled(scale));

    private protected override void Resize(Shape2D shape, Vector2 scale) => ((BoxShape2D)shape).Size = Scaled(scale);

    private Vector2 Scaled(Vector2 scale) => Vector2.Abs(_size * scale);
}
