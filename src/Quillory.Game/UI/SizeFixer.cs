using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Rebuilds its own layout at once when shown; an emptied holder removes itself when hidden.</summary>
public sealed class SizeFixer : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<RectTransform>() is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    protected override void OnDisable()
    {
        if (gameObject.childCount == 0 && !gameObject.isDestroyed)
            Destroy(gameObject);
    }
}
