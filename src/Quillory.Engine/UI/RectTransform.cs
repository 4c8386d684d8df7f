using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// A UI rectangle placed by anchors in its parent's rectangle, in canvas units with y down:
/// anchor and pivot (0, 0) are the top-left corner, (1, 1) the bottom-right. When the anchors
/// are apart on an axis the rectangle stretches with the parent and sizeDelta is what it adds
/// to the anchored span; anchoredPosition is the pivot's offset from the anchors' reference point.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Set by a Canvas on its own object: the rectangle is then always the whole canvas.</summary>
    internal bool IsCanvasRoot { get; set; }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect => ComputeLayout().LocalRect;

    /// <summary>The rectangle in canvas units (the bounding box if scaled negatively or rotated).</summary>
    public Rect worldRect => ComputeLayout().WorldRect;

    /// <summary>Offset of the top-left corner from the anchor minimum.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchor maximum.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
        }
    }

    /// <summary>The pivot's position relative to the parent's pivot, from the anchors; setting it moves anchoredPosition.</summary>
    public override Vector3 localPosition
    {
        get
        {
            var pivotPosition = PivotInParent(ParentLayout().LocalRect);
            return new Vector3(pivotPosition, base.localPosition.Z);
        }
        set
        {
            var current = localPosition;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            base.localPosition = new Vector3(0, 0, value.Z);
        }
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = Half;
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    /// <summary>Places a fixed-size rectangle at one anchor point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
    }

    /// <summary>Whether a point in canvas units lies inside the (possibly rotated) rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var layout = ComputeLayout();
        return layout.LocalRect.Contains(layout.Frame.InverseTransformPoint(point));
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the rectangle grows about its pivot).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentLayout().LocalRect.size;
        if (axis == Axis.Horizontal)
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    internal override RectLayout ResolveLayout(in RectLayout parent)
    {
        if (IsCanvasRoot)
        {
            var screen = RectLayout.Screen.LocalRect;
            var size = screen.size;
            var origin = screen.position + size * _pivot;
            return new RectLayout(new TransformFrame(origin, Vector2.One), new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y));
        }
        var parentRect = parent.LocalRect;
        var ownSize = SizeIn(parentRect);
        var pivotPosition = PivotInParent(parentRect);
        var scale = localScale;
        var frame = parent.Frame.Child(pivotPosition, new Vector2(scale.X, scale.Y), LocalRotation);
        return new RectLayout(frame, new Rect(-_pivot.X * ownSize.X, -_pivot.Y * ownSize.Y, ownSize.X, ownSize.Y));
    }

    private Vector2 SizeIn(Rect parentRect) => parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 PivotInParent(Rect parentRect)
    {
        if (IsCanvasRoot)
            return RectLayout.Screen.LocalRect.size * _pivot;
        var reference = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.position + parentRect.size * reference + _anchoredPosition;
    }

    internal override void CopyLocalValuesFrom(Transform other)
    {
        base.CopyLocalValuesFrom(other);
        if (other is RectTransform rt)
        {
            _anchorMin = rt._anchorMin;
            _anchorMax = rt._anchorMax;
            _pivot = rt._pivot;
            _anchoredPosition = rt._anchoredPosition;
            _sizeDelta = rt._sizeDelta;
        }
    }
}
