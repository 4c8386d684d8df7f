using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// Puts its object's colliders on a moving body: gravity and velocity move the body, and the body
/// moves the transform after each physics step. Values are in transform axes (y down, see
/// <see cref="PhysicsSpace2D"/>). Without an enabled rigidbody an object's colliders stay where its transform puts them.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsObject2D? _object;
    private BodyType _bodyType = BodyType.Dynamic;
    private float _gravityScale = 1f;
    private Vector2 _velocity;

    public BodyType bodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (_object is not null)
                _object.Body.Type = value;
        }
    }

    /// <summary>Multiplies the physics scene's gravity for this body.</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (_object is not null)
                _object.Body.GravityScale = value;
        }
    }

    /// <summary>Units per second in transform axes; a positive y moves down the screen.</summary>
    public Vector2 velocity
    {
        get => _object is null ? _velocity : PhysicsSpace2D.Flip(_object.Body.Velocity);
        set
        {
            _velocity = value;
            if (_object is not null)
                _object.Body.Velocity = PhysicsSpace2D.Flip(value);
        }
    }

    /// <summary>The physics scene the body is in while enabled.</summary>
    public PhysicsScene2D? physicsScene => _object?.Scene;

    protected override void OnEnable()
    {
        _object = World.Physics2D.Bind(gameObject);
        _object.SetRigidbody(this);
        var body = _object.Body;
        body.Type = _bodyType;
        body.GravityScale = _gravityScale;
        body.Velocity = PhysicsSpace2D.Flip(_velocity);
    }

    protected override void OnDisable()
    {
        if (_object is not { } item)
            return;
        _velocity = PhysicsSpace2D.Flip(item.Body.Velocity);
        _object = null;
        item.SetRigidbody(null);
        World.Physics2D.ReleaseIfEmpty(item);
    }

    protected override void OnCloned(CloneContext context)
    {
        if (context.original is Rigidbody2D original)
            _velocity = original.velocity;
        _object = null;
    }
}
