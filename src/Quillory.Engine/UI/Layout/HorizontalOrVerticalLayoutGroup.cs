/*
 * Lines the children up along one axis, named by the subclass through Along, and aligns each of
 * them separately on the other. Arrange loads the current child sizes into an array, then handles
 * width and height in turn; ArrangeAlong or ArrangeAcross updates that axis of the shared size and
 * position arrays, and Place writes them to the children. Preferred measures the same children
 * without moving them.
 */
using System.Numerics;

namespace Quillory.Engine.UI;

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
            // Placing inside the axis loop applies the new widths before the vertical pass
            // measures heights. Vertical positions are still zero after the first pass and are
            // filled in by the second.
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
            // Along the line, sizes and gaps add up; across it, only the largest child counts.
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

    /// <summary>
    /// Gives each child a slot along the line, then puts the child in its slot. Slots are computed
    /// even for children whose size is not controlled, so expansion can spread them apart without
    /// resizing them.
    /// </summary>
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
            // Expansion raises every weight to at least 1, so children with no flexible size share
            // the spare room too, while larger weights keep their advantage.
            if (expand)
                info = info with { Flexible = MathF.Max(info.Flexible, 1f) };
            infos[i] = info;
            preferredTotal += info.Preferred;
            minTotal += info.Min;
            flexibleTotal += info.Flexible;
        }
        // Negative when the preferred sizes, gaps included, do not fit.
        var spare = innerSize - preferredTotal;
        for (var i = 0; i < children.Count; i++)
        {
            var info = infos[i];
            // With 300 of room, preferred sizes 100 and 50, spacing 10 and weights 1 and 3, the
            // spare 140 splits into 35 and 105, giving slots of 135 and 155.
            if (spare >= 0f)
                slots[i] = info.Preferred + (flexibleTotal > 0f ? spare * info.Flexible / flexibleTotal : 0f);
            else
            {
                // Too little room: shrink each child from preferred towards its minimum alike.
                var range = preferredTotal - minTotal;
                // With 110 of room, spacing 10, minimums 20 and 40 and preferred sizes 100 and 60,
                // t is (110 - 70) / 100 = 0.4 and the slots are 52 and 48. Below the minimum total
                // t stays 0, so the children overflow rather than shrink further. A zero range
                // means there is nothing to shrink and would divide by zero.
                var t = range > 0f ? Mathf.Clamp01((innerSize - minTotal) / range) : 0f;
                slots[i] = Mathf.LerpUnclamped(info.Min, info.Preferred, t);
            }
        }
        var used = spacing * (children.Count - 1) + slots.Sum();
        // Shared-out spare room already fills the span, so alignment matters only when nothing is
        // flexible or the children overflow; an overflowing centred block starts before the
        // padding edge.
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
                // With 200 of room, minimum 50 and preferred 120, the child gets 200 if it expands
                // or is flexible, otherwise 120. With 30 of room it gets 50 either way. The clamp
                // relies on LayoutSizes.Of keeping preferred at or above minimum.
                size = expand || info.Flexible > 0f ? MathF.Max(innerSize, info.Min) : Mathf.Clamp(innerSize, info.Min, info.Preferred);
            }
            Set(ref sizes[i], axis, size);
            Set(ref positions[i], axis, AlignedStart(axis, innerStart, innerSize, size));
        }
    }

    /// <summary>
    /// Depends on TextAnchor listing its values row by row, three to a row: MiddleRight is 5,
    /// giving 5 % 3 = 2, so 1 horizontally, and 5 / 3 = 1, so 0.5 vertically.
    /// </summary>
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
