using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A circle collider; its radius is scaled by the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _radius = value;
            SyncShape();
        }
    }

    private protected override Shape2D CreateShape(Body2D body, Vector2 scale) => body.AddCircle(Scaled(scale));

    private protected override void Resize(Shape2D shape, Vector2 scale) => ((CircleShape2D)shape).Radius = Scaled(scale);

    private float Scaled(Vector2 scale) => _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
