using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// The one body behind a game object's physics components: the rigidbody's when it has an enabled one,
/// otherwise a static body that carries its colliders where the transform puts them.
/// </summary>
internal sealed class PhysicsObject2D
{
    private readonly List<Collider2D> _colliders = [];

    public PhysicsObject2D(PhysicsScene2D scene, GameObject gameObject)
    {
        Scene = scene;
        GameObject = gameObject;
        SyncedPosition = PhysicsSpace2D.ToPhysics(gameObject.transform.position);
        Body = scene.world.CreateBody(BodyType.Static, SyncedPosition);
        Body.UserData = gameObject;
    }

    public PhysicsScene2D Scene { get; }

    public GameObject GameObject { get; }

    public Body2D Body { get; }

    public Rigidbody2D? Rigidbody { get; private set; }

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Where body and transform last agreed, in physics axes; a transform found elsewhere was moved by the game.</summary>
    public Vector2 SyncedPosition { get; private set; }

    public bool IsEmpty => Rigidbody is null && _colliders.Count == 0;

    public void SetRigidbody(Rigidbody2D? rigidbody)
    {
        Rigidbody = rigidbody;
        if (rigidbody is null)
        {
            Body.Type = BodyType.Static;
            Body.Velocity = Vector2.Zero;
        }
    }

    public void AddCollider(Collider2D collider) => _colliders.Add(collider);

    public void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    /// <summary>Before a step: a transform the game moved teleports the body, and shapes follow the transform's scale.</summary>
    public void PushTransform()
    {
        var transform = GameObject.transform;
        var position = PhysicsSpace2D.ToPhysics(transform.position);
        if (position != SyncedPosition)
        {
            Body.Position = position;
            SyncedPosition = position;
        }
        var scale = transform.lossyScale;
        for (var i = 0; i < _colliders.Count; i++)
            _colliders[i].SyncShape(new Vector2(scale.X, scale.Y));
    }

    /// <summary>After a step: a body the world moved moves its transform.</summary>
    public void PullTransform()
    {
        if (Body.Type == BodyType.Static || Body.Position == SyncedPosition)
            return;
        var transform = GameObject.transform;
        transform.position = PhysicsSpace2D.ToTransform(Body.Position, transform.position.Z);
        // Read back: the parent's frame may round the value, and the next push must not take that for a game move.
        SyncedPosition = PhysicsSpace2D.ToPhysics(transform.position);
    }
}
