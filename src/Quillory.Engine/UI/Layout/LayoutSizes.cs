namespace Quillory.Engine.UI;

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
