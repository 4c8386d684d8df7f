/*
 * Walks an object tree twice, for widths and then heights, applying fitters and groups from parent
 * to child; heights can thus build on widths settled throughout the tree.
 */
namespace Quillory.Engine.UI;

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
        // Stopping here skips the whole subtree, not just this object.
        if (!gameObject.activeSelf || !gameObject.hasLayoutInTree)
            return;
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { isActiveAndEnabled: true } fitter)
                fitter.Fit(axis);
        }
        // Groups run after the fitters because Arrange reads the rectangle a fitter may just have
        // resized.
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
