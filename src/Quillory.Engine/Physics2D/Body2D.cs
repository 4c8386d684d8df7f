using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>A body in a <see cref="PhysicsWorld2D"/>: a position, a velocity and the shapes fixed to it.</summary>
public sealed class Body2D
{
    private readonly List<Shape2D> _shapes = [];
    private int _layer;

    internal Body2D(PhysicsWorld2D world, BodyType type, Vector2 position)
    {
        World = world;
        Type = type;
        Position = position;
    }

    /// <summary>The world the body is in; null once it has been removed.</summary>
    public PhysicsWorld2D? World { get; internal set; }

    public BodyType Type { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Multiplies the world's gravity for this body (dynamic bodies only).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>0 to 31; the world's layer matrix decides which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, PhysicsWorld2D.LayerCount - 1);
            _layer = value;
        }
    }

    /// <summary>A free label callbacks can test, such as "Coin".</summary>
    public string? Tag { get; set; }

    /// <summary>The game's own object behind this body.</summary>
    public object? UserData { get; set; }

    public IReadOnlyList<Shape2D> Shapes => _shapes;

    /// <summary>Set while a removal asked for during a step waits for the step's callbacks to finish.</summary>
    public bool IsBeingRemoved { get; internal set; }

    public BoxShape2D AddBox(Vector2 size, bool isTrigger = false, Vector2 offset = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size.X);
        ArgumentOutOfRangeException.ThrowIfNegative(size.Y);
        var world = RequireWorld();
        return Attach(new BoxShape2D(this, world.NextShapeId(), size, offset, isTrigger));
    }

    public CircleShape2D AddCircle(float radius, bool isTrigger = false, Vector2 offset = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        var world = RequireWorld();
        return Attach(new CircleShape2D(this, world.NextShapeId(), radius, offset, isTrigger));
    }

    /// <summary>
    /// Takes one shape off the body; its open trigger overlaps report their exits. Asked for inside a
    /// callback, it happens once the step's callbacks are done, and the shape reports no new enters meanwhile.
    /// </summary>
    public void RemoveShape(Shape2D shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Body != this || !_shapes.Contains(shape) || shape.IsBeingRemoved)
            return;
        if (World is { } world && !IsBeingRemoved)
            world.RemoveShape(shape);
        else
            _shapes.Remove(shape);
    }

    internal void ForgetShape(Shape2D shape) => _shapes.Remove(shape);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    private T Attach<T>(T collider) where T : Shape2D
    {
        _shapes.Add(collider);
        World!.OnShapeAdded(collider);
        return collider;
    }

    private PhysicsWorld2D RequireWorld() =>
        World is { } world && !IsBeingRemoved
            ? world
            : throw new InvalidOperationException("A body that has left its world cannot take shapes.");
}
