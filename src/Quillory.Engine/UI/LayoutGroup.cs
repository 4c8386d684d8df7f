using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>Where a block of children sits inside a layout's padded rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Insets of a layout's rectangle, in canvas units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public static RectOffset All(float inset) => new(inset, inset, inset, inset);

    public float horizontal => left + right;

    public float vertical => top + bottom;
}

/// <summary>
/// Base of the layout groups: they place (and optionally size) their active children each frame,
/// before LateUpdate, and report a preferred size of their own for fitters and enclosing groups.
/// Children with a <see cref="LayoutElement"/> that ignores layout are left alone.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component
{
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

/// <summary>Lays children out in a row (horizontal) or a column (vertical), with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private protected abstract Axis Along { get; }

    public float spacing { get; set; }

    /// <summary>The group sets its children's widths (from their preferred and flexible widths).</summary>
    public bool childControlWidth { get; set; }

    public bool childControlHeight { get; set; }

    /// <summary>Spare width is shared out among the children (or the spaces they stand in).</summary>
    public bool childForceExpandWidth { get; set; } = true;

    public bool childForceExpandHeight { get; set; } = true;

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var rect = rectTransform.rect;
        var sizes = new Vector2[children.Count];
        for (var i = 0; i < children.Count; i++)
            sizes[i] = children[i].rect.size;
        var positions = new Vector2[children.Count];
        // Widths first, so texts know their width when asked for their height.
        foreach (var axis in (ReadOnlySpan<Axis>)[Axis.Horizontal, Axis.Vertical])
        {
            if (axis == Along)
                ArrangeAlong(axis, children, rect, sizes, positions);
            else
                ArrangeAcross(axis, children, rect, sizes, positions);
            for (var i = 0; i < children.Count; i++)
                Place(children[i], positions[i], sizes[i]);
        }
    }

    internal override float Preferred(Axis axis)
    {
        var children = LayoutChildren();
        var pad = axis == Axis.Horizontal ? padding.horizontal : padding.vertical;
        if (children.Count == 0)
            return pad;
        var control = Controls(axis);
        if (axis == Along)
        {
            var total = spacing * (children.Count - 1);
            foreach (var child in children)
                total += LayoutSizes.Of(child, axis, control).Preferred;
            return pad + total;
        }
        var widest = 0f;
        foreach (var child in children)
            widest = MathF.Max(widest, LayoutSizes.Of(child, axis, control).Preferred);
        return pad + widest;
    }

    private bool Controls(Axis axis) => axis == Axis.Horizontal ? childControlWidth : childControlHeight;

    private bool Expands(Axis axis) => axis == Axis.Horizontal ? childForceExpandWidth : childForceExpandHeight;

    private void ArrangeAlong(Axis axis, List<RectTransform> children, Rect rect, Vector2[] sizes, Vector2[] positions)
    {
        var (innerStart, innerSize) = Inner(axis, rect);
        var control = Controls(axis);
        var expand = Expands(axis);
        var slots = new float[children.Count];
        var infos = new LayoutSizes[children.Count];
        var preferredTotal = spacing * (children.Count - 1);
        var minTotal = preferredTotal;
        var flexibleTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var info = LayoutSizes.Of(children[i], axis, control);
            if (expand)
                info = info with { Flexible = MathF.Max(info.Flexible, 1f) };
            infos[i] = info;
            preferredTotal += info.Preferred;
            minTotal += info.Min;
            flexibleTotal += info.Flexible;
        }
        var spare = innerSize - preferredTotal;
        for (var i = 0; i < children.Count; i++)
        {
            var info = infos[i];
            if (spare >= 0f)
                slots[i] = info.Preferred + (flexibleTotal > 0f ? spare * info.Flexible / flexibleTotal : 0f);
            else
            {
                // Too little room: shrink each child from preferred towards its minimum alike.
                var range = preferredTotal - minTotal;
                var t = range > 0f ? Mathf.Clamp01((innerSize - minTotal) / range) : 0f;
                slots[i] = Mathf.LerpUnclamped(info.Min, info.Preferred, t);
            }
        }
        var used = spacing * (children.Count - 1) + slots.Sum();
        var cursor = flexibleTotal > 0f && spare >= 0f ? innerStart : AlignedStart(axis, innerStart, innerSize, used);
        for (var i = 0; i < children.Count; i++)
        {
            var size = control ? slots[i] : Get(sizes[i], axis);
            // A child that keeps its own size sits inside its slot as the alignment says.
            var within = (slots[i] - size) * AlignmentFraction(axis);
            Set(ref sizes[i], axis, size);
            Set(ref positions[i], axis, cursor + within);
            cursor += slots[i] + spacing;
        }
    }

    private void ArrangeAcross(Axis axis, List<RectTransform> children, Rect rect, Vector2[] sizes, Vector2[] positions)
    {
        var (innerStart, innerSize) = Inner(axis, rect);
        var control = Controls(axis);
        var expand = Expands(axis);
        for (var i = 0; i < children.Count; i++)
        {
            var size = Get(sizes[i], axis);
            if (control)
            {
                var info = LayoutSizes.Of(children[i], axis, control: true);
                size = expand || info.Flexible > 0f ? MathF.Max(innerSize, info.Min) : Mathf.Clamp(innerSize, info.Min, info.Preferred);
            }
            Set(ref sizes[i], axis, size);
            Set(ref positions[i], axis, AlignedStart(axis, innerStart, innerSize, size));
        }
    }

    private float AlignmentFraction(Axis axis) =>
        (axis == Axis.Horizontal ? (int)childAlignment % 3 : (int)childAlignment / 3) * 0.5f;

    private (float Start, float Size) Inner(Axis axis, Rect rect) => axis == Axis.Horizontal
        ? (padding.left, rect.width - padding.horizontal)
        : (padding.top, rect.height - padding.vertical);

    private static float Get(Vector2 v, Axis axis) => axis == Axis.Horizontal ? v.X : v.Y;

    private static void Set(ref Vector2 v, Axis axis, float value)
    {
        if (axis == Axis.Horizontal)
            v.X = value;
        else
            v.Y = value;
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override Axis Along => Axis.Horizontal;
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override Axis Along => Axis.Vertical;
}

/// <summary>How many columns or rows a grid has.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays children out in cells of one fixed size, filling rows (or columns) in sibling order.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100, 100);

    public Vector2 spacing { get; set; }

    /// <summary>Fill a row before the next (horizontal) or a column before the next (vertical).</summary>
    public Axis startAxis { get; set; } = Axis.Horizontal;

    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;

    public int constraintCount { get; set; } = 2;

    internal override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0)
            return;
        var rect = rectTransform.rect;
        var (columns, rows) = Shape(children.Count, rect.width);
        var block = new Vector2(columns * cellSize.X + (columns - 1) * spacing.X, rows * cellSize.Y + (rows - 1) * spacing.Y);
        var x0 = AlignedStart(Axis.Horizontal, padding.left, rect.width - padding.horizontal, block.X);
        var y0 = AlignedStart(Axis.Vertical, padding.top, rect.height - padding.vertical, block.Y);
        for (var i = 0; i < children.Count; i++)
        {
            var (column, row) = startAxis == Axis.Horizontal ? (i % columns, i / columns) : (i / rows, i % rows);
            Place(children[i], new Vector2(x0 + column * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }

    internal override float Preferred(Axis axis)
    {
        var count = LayoutChildren().Count;
        var (columns, rows) = Shape(Math.Max(count, 1), rectTransform.rect.width, preferring: true);
        return axis == Axis.Horizontal
            ? padding.horizontal + columns * cellSize.X + (columns - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    /// <summary>Columns and rows for count cells; a flexible grid fits as many columns as the width allows.</summary>
    private (int Columns, int Rows) Shape(int count, float width, bool preferring = false)
    {
        int columns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = (int)MathF.Ceiling(count / (float)Math.Max(1, constraintCount));
                break;
            default:
                var fit = (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X));
                columns = preferring && constraint == GridConstraint.Flexible && fit < 1 ? (int)MathF.Ceiling(MathF.Sqrt(count)) : Math.Max(1, fit);
                break;
        }
        columns = Math.Clamp(columns, 1, Math.Max(1, count));
        var rows = constraint == GridConstraint.FixedRowCount ? Math.Max(1, constraintCount) : (int)MathF.Ceiling(count / (float)columns);
        if (constraint == GridConstraint.FixedRowCount)
            rows = Math.Min(rows, Math.Max(1, count));
        return (columns, rows);
    }
}

/// <summary>Overrides the sizes a layout group reads for this object, or keeps it out of the layout.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : Component
{
    /// <summary>The group leaves this object where it is and counts nothing for it.</summary>
    public bool ignoreLayout { get; set; }

    /// <summary>Negative values mean "not set": the object's own content decides.</summary>
    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    /// <summary>Share of spare room this object takes, relative to its siblings.</summary>
    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;
}

/// <summary>How a fitter sizes its object on one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own object to its content's preferred (or minimum) size each frame, e.g. a list's content to its rows.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Fit(Axis axis)
    {
        var mode = axis == Axis.Horizontal ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        var sizes = LayoutSizes.OfContent(gameObject, axis);
        ((RectTransform)transform).SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
    }
}

/// <summary>The minimum, preferred and flexible size of an object on one axis, as layout groups read them.</summary>
internal readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static bool Ignores(GameObject gameObject) => gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };

    /// <summary>What a group reads for a child: its current size when the group does not control that axis.</summary>
    public static LayoutSizes Of(RectTransform child, Axis axis, bool control)
    {
        if (!control)
        {
            var size = axis == Axis.Horizontal ? child.rect.width : child.rect.height;
            return new LayoutSizes(size, size, 0f);
        }
        var content = OfContent(child.gameObject, axis);
        if (child.gameObject.GetComponent<LayoutElement>() is { enabled: true } element)
        {
            var min = axis == Axis.Horizontal ? element.minWidth : element.minHeight;
            var preferred = axis == Axis.Horizontal ? element.preferredWidth : element.preferredHeight;
            var flexible = axis == Axis.Horizontal ? element.flexibleWidth : element.flexibleHeight;
            content = new LayoutSizes(
                min >= 0f ? min : content.Min,
                preferred >= 0f ? preferred : content.Preferred,
                flexible >= 0f ? flexible : content.Flexible);
        }
        return content with { Preferred = MathF.Max(content.Preferred, content.Min) };
    }

    /// <summary>What an object's own content asks for: a layout group's children, a text's lines, an image's sprite.</summary>
    public static LayoutSizes OfContent(GameObject gameObject, Axis axis)
    {
        if (gameObject.GetComponent<LayoutGroup>() is { enabled: true } group)
        {
            var preferred = group.Preferred(axis);
            return new LayoutSizes(axis == Axis.Horizontal ? group.padding.horizontal : group.padding.vertical, preferred, 0f);
        }
        if (gameObject.GetComponent<Text>() is { enabled: true } text)
            return new LayoutSizes(0f, axis == Axis.Horizontal ? text.preferredWidth : text.preferredHeight, 0f);
        if (gameObject.GetComponent<Image>() is { enabled: true, sprite: { } sprite })
            return new LayoutSizes(0f, axis == Axis.Horizontal ? sprite.rect.width : sprite.rect.height, 0f);
        return default;
    }
}

/// <summary>
/// Runs the layout of every active canvas once a frame (after Update and coroutines, before LateUpdate),
/// top-down: a fitter sizes its object, then its group places the children, then each child in turn.
/// The walk is made for widths first and again for heights, so wrapped texts know their width
/// before anything asks for their height.
/// </summary>
internal sealed class LayoutSystem(Hosting.EngineWorld world) : Hosting.IFrameSystem
{
    private readonly List<Canvas> _canvases = [];

    public void Tick(FrameClock clock)
    {
        CanvasOrder.Collect(world, _canvases);
        foreach (var canvas in _canvases)
            LayoutRebuilder.Rebuild(canvas.gameObject);
        _canvases.Clear();
    }
}

/// <summary>Lays out a subtree at once, for code that needs sizes before the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root.gameObject);
    }

    internal static void Rebuild(GameObject gameObject)
    {
        Walk(gameObject, Axis.Horizontal);
        Walk(gameObject, Axis.Vertical);
    }

    private static void Walk(GameObject gameObject, Axis axis)
    {
        if (!gameObject.activeSelf)
            return;
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { isActiveAndEnabled: true } fitter)
                fitter.Fit(axis);
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { isActiveAndEnabled: true } group)
                group.Arrange();
        }
        var children = gameObject.children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], axis);
    }
}
