using System.Numerics;

namespace Quillory.Engine;

/// <summary>
/// Position, scale and rotation (about z only) of a game object relative to its parent, in canvas
/// units with y down, plus the hierarchy as transforms. Every game object has exactly one.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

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

    /// <summary>Rotation about the pivot in degrees, clockwise on screen (y is down); only z is used.</summary>
    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, _localRotation);
        set => _localRotation = value.Z;
    }

    /// <summary>Rotation relative to the canvas in degrees, the sum of the rotations up the hierarchy.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            var rotation = 0f;
            for (Transform? node = this; node is not null; node = node.parent)
                rotation += node._localRotation;
            return new Vector3(0f, 0f, rotation);
        }
    }

    /// <summary>Turns the transform by degrees about z.</summary>
    public void Rotate(float x, float y, float z) => _localRotation += z;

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
        var frame = parent.Frame.Child(new Vector2(local.X, local.Y), new Vector2(_localScale.X, _localScale.Y), _localRotation);
        return new RectLayout(frame, default);
    }

    internal float LocalRotation => _localRotation;

    internal virtual void CopyLocalValuesFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localScale = other._localScale;
        _localRotation = other._localRotation;
    }
}

/// <summary>A transform's frame and its rectangle in its own local units (relative to its pivot).</summary>
internal readonly record struct RectLayout(TransformFrame Frame, Rect LocalRect)
{
    /// <summary>The canvas: identity frame, 540 × 960 from the top-left corner.</summary>
    public static readonly RectLayout Screen = new(TransformFrame.Identity, new Rect(0, 0, 540, 960));

    /// <summary>The canvas-space bounding box of the rectangle.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = LocalRect;
            var a = Frame.TransformPoint(r.position);
            var b = Frame.TransformPoint(r.position + r.size);
            if (Frame.Rotation == 0f)
                return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var c = Frame.TransformPoint(new Vector2(r.xMax, r.y));
            var d = Frame.TransformPoint(new Vector2(r.x, r.yMax));
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>The rectangle before rotation: its size in canvas units, centred where the rotated one is centred.</summary>
    public Rect UnrotatedWorldRect
    {
        get
        {
            if (Frame.Rotation == 0f)
                return WorldRect;
            var center = Frame.TransformPoint(LocalRect.center);
            var size = LocalRect.size * Vector2.Abs(Frame.Scale);
            return new Rect(center.X - size.X / 2f, center.Y - size.Y / 2f, size.X, size.Y);
        }
    }
}

/// <summary>Where a transform's local origin lies in canvas units, how much its units are scaled and how far they are turned (degrees, clockwise on screen).</summary>
internal readonly record struct TransformFrame(Vector2 Origin, Vector2 Scale, float Rotation = 0f)
{
    public static readonly TransformFrame Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 TransformPoint(Vector2 local) => Origin + Rotate(Scale * local, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var turned = Rotate(world - Origin, -Rotation);
        return new Vector2(Scale.X == 0 ? 0 : turned.X / Scale.X, Scale.Y == 0 ? 0 : turned.Y / Scale.Y);
    }

    /// <summary>The frame of a child placed at a local point with its own scale and rotation.</summary>
    public TransformFrame Child(Vector2 localOrigin, Vector2 scale, float rotation) =>
        new(TransformPoint(localOrigin), Scale * scale, Rotation + rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
            return v;
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
