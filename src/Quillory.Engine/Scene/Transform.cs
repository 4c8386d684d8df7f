using System.Numerics;

namespace Quillory.Engine;

/// <summary>
/// Position and scale of a game object relative to its parent, in canvas units with y down,
/// plus the hierarchy as transforms. There is no rotation. Every game object has exactly one.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Position relative to the parent's origin (for a RectTransform: its pivot relative to the parent's pivot).</summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Position in canvas units.</summary>
    public Vector3 position
    {
        get
        {
            var frame = WorldFrame();
            return new Vector3(frame.Origin, localPosition.Z);
        }
        set
        {
            var parentFrame = ParentFrame();
            var local = parentFrame.InverseTransformPoint(new Vector2(value.X, value.Y));
            var current = localPosition;
            localPosition = new Vector3(local.X, local.Y, current.Z);
        }
    }

    /// <summary>Scale relative to the canvas, the product of all scales up the hierarchy.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var scale = _localScale;
            for (var node = gameObject.parent; node is not null; node = node.parent)
                scale *= node.transform._localScale;
            return scale;
        }
    }

    public Transform? parent => gameObject.parent?.transform;

    public Transform root => gameObject.root.transform;

    public int childCount => gameObject.childCount;

    public Transform GetChild(int index) => gameObject.GetChild(index).transform;

    public void SetParent(Transform? newParent) => gameObject.SetParent(newParent?.gameObject);

    public Transform? Find(string path) => gameObject.Find(path)?.transform;

    public int GetSiblingIndex() => gameObject.GetSiblingIndex();

    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);

    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();

    public void SetAsLastSibling() => gameObject.SetAsLastSibling();

    public IEnumerable<Transform> children => gameObject.children.Select(static c => c.transform);

    /// <summary>Maps a point from this transform's local space into canvas units.</summary>
    public Vector2 TransformPoint(Vector2 local) => WorldFrame().TransformPoint(local);

    /// <summary>Maps a point in canvas units into this transform's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world) => WorldFrame().InverseTransformPoint(world);

    internal TransformFrame WorldFrame() => ComputeLayout().Frame;

    internal TransformFrame ParentFrame() => ParentLayout().Frame;

    /// <summary>Frame and local rectangle of the parent, or of the canvas for a root.</summary>
    internal RectLayout ParentLayout() =>
        gameObject.parent is { } parentObject ? parentObject.transform.ComputeLayout() : RectLayout.Screen;

    internal RectLayout ComputeLayout() => ResolveLayout(ParentLayout());

    /// <summary>This transform's frame and local rectangle given its parent's; a plain transform has an empty rectangle.</summary>
    internal virtual RectLayout ResolveLayout(in RectLayout parent)
    {
        var local = _localPosition;
        var frame = new TransformFrame(
            parent.Frame.TransformPoint(new Vector2(local.X, local.Y)),
            parent.Frame.Scale * new Vector2(_localScale.X, _localScale.Y));
        return new RectLayout(frame, default);
    }

    internal virtual void CopyLocalValuesFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localScale = other._localScale;
    }
}

/// <summary>A transform's frame and its rectangle in its own local units (relative to its pivot).</summary>
internal readonly record struct RectLayout(TransformFrame Frame, Rect LocalRect)
{
    /// <summary>The canvas: identity frame, 540 × 960 from the top-left corner.</summary>
    public static readonly RectLayout Screen = new(TransformFrame.Identity, new Rect(0, 0, 540, 960));

    public Rect WorldRect
    {
        get
        {
            var a = Frame.TransformPoint(LocalRect.position);
            var b = Frame.TransformPoint(LocalRect.position + LocalRect.size);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}

/// <summary>Where a transform's local origin lies in canvas units and how much its units are scaled.</summary>
internal readonly record struct TransformFrame(Vector2 Origin, Vector2 Scale)
{
    public static readonly TransformFrame Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 TransformPoint(Vector2 local) => Origin + Scale * local;

    public Vector2 InverseTransformPoint(Vector2 world) => new(
        Scale.X == 0 ? 0 : (world.X - Origin.X) / Scale.X,
        Scale.Y == 0 ? 0 : (world.Y - Origin.Y) / Scale.Y);
}
