using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// Base of the layout groups: they place (and optionally size) their active children each frame,
/// before LateUpdate, and report a preferred size of their own for fitters and enclosing groups.
/// Children with a <see cref="LayoutElement"/> that ignores layout are left alone.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component
{
    internal override bool drivesLayout => true;

    public RectOffset padding { get; set; }

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Places the children inside this object's rectangle.</summary>
    internal abstract void Arrange();

    /// <summary>The size this group wants on one axis for its children as they are now.</summary>
    internal abstract float Preferred(Axis axis);

    /// <summary>The children taking part in the layout, in sibling order.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        var children = new List<RectTransform>();
        foreach (var child in gameObject.children)
        {
            if (child.activeSelf && child.transform is RectTransform rect && !LayoutSizes.Ignores(child))
                children.Add(rect);
        }
        return children;
    }

    /// <summary>Where along an axis a block of the given size starts inside the padded span.</summary>
    protected float AlignedStart(Axis axis, float innerStart, float innerSize, float blockSize)
    {
        var fraction = axis == Axis.Horizontal ? AlongFraction((int)childAlignment % 3) : AlongFraction((int)childAlignment / 3);
        return innerStart + (innerSize - blockSize) * fraction;
    }

    private static float AlongFraction(int index) => index * 0.5f;

    /// <summary>Puts a child's rectangle at x, y (from the parent's top-left corner) with the given size.</summary>
    protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.sizeDelta = size;
        child.anchoredPosition = topLeft + size * child.pivot;
    }
}
