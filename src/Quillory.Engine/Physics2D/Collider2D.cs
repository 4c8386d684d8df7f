using System.Numerics;

namespace Quillory.Engine.Physics2D;

/// <summary>
/// A shape on its object's body (the <see cref="Rigidbody2D"/>'s, or a static one). A trigger reports
/// overlaps instead of blocking: components on the object implementing <see cref="ITriggerEnter2DHandler"/>
/// or <see cref="ITriggerExit2DHandler"/> hear of them. Sizes follow the transform's scale; the offset is in transform axes.
/// </summary>
public abstract class Collider2D : Component
{
    private PhysicsObject2D? _object;
    private Shape2D? _shape;
    private bool _isTrigger;
    private Vector2 _offset;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (_shape is not null)
                _shape.IsTrigger = value;
        }
    }

    /// <summary>The shape's centre relative to the object's position, before scaling.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            SyncShape();
        }
    }

    /// <summary>The enabled rigidbody that moves this collider, or null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => _object?.Rigidbody;

    /// <summary>The shape in the physics world while enabled (physics axes, y up).</summary>
    public Shape2D? shape => _shape;

    /// <summary>Makes this collider's shape on body, sized for the given scale.</summary>
    private protected abstract Shape2D CreateShape(Body2D body, Vector2 scale);

    /// <summary>Resizes the live shape for the given scale.</summary>
    private protected abstract void Resize(Shape2D shape, Vector2 scale);

    /// <summary>Applies size and offset changes to the live shape.</summary>
    private protected void SyncShape()
    {
        if (_shape is not null)
        {
            var scale = transform.lossyScale;
            SyncShape(new Vector2(scale.X, scale.Y));
        }
    }

    internal void SyncShape(Vector2 scale)
    {
        if (_shape is null)
            return;
        Resize(_shape, scale);
        _shape.Offset = PhysicsSpace2D.Flip(_offset * scale);
    }

    protected override void OnEnable()
    {
        var item = World.Physics2D.Bind(gameObject);
        var scale = transform.lossyScale;
        var scale2 = new Vector2(scale.X, scale.Y);
        var shape = CreateShape(item.Body, scale2);
        shape.Offset = PhysicsSpace2D.Flip(_offset * scale2);
        shape.IsTrigger = _isTrigger;
        shape.UserData = this;
        shape.TriggerEntered += OnShapeEntered;
        shape.TriggerExited += OnShapeExited;
        item.AddCollider(this);
        _object = item;
        _shape = shape;
    }

    protected override void OnDisable()
    {
        if (_object is not { } item || _shape is not { } shape)
            return;
        _object = null;
        _shape = null;
        item.RemoveCollider(this);
        item.Body.RemoveShape(shape);
        World.Physics2D.ReleaseIfEmpty(item);
    }

    protected override void OnCloned(CloneContext context)
    {
        _object = null;
        _shape = null;
    }

    private void OnShapeEntered(Shape2D other)
    {
        if (!Delivers(other, out var collider))
            return;
        foreach (var handler in GetComponents<ITriggerEnter2DHandler>())
        {
            if (handler is Component { isActiveAndEnabled: true, DestroyPending: false } receiver)
                Activation.Call(receiver, "OnTriggerEnter2D", _ => handler.OnTriggerEnter2D(collider));
        }
    }

    private void OnShapeExited(Shape2D other)
    {
        if (other.UserData is not Collider2D collider || isDestroyed || !gameObject.activeInHierarchy)
            return;
        foreach (var handler in GetComponents<ITriggerExit2DHandler>())
        {
            if (handler is Component { isActiveAndEnabled: true, DestroyPending: false } receiver)
                Activation.Call(receiver, "OnTriggerExit2D", _ => handler.OnTriggerExit2D(collider));
        }
    }

    /// <summary>An enter counts only between two live colliders: one being destroyed this frame makes no new contacts.</summary>
    private bool Delivers(Shape2D other, out Collider2D collider)
    {
        collider = (other.UserData as Collider2D)!;
        return collider is { DestroyPending: false, isActiveAndEnabled: true } && !DestroyPending && isActiveAndEnabled;
    }
}
