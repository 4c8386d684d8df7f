using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is always the whole 540 × 960 canvas (the host letterboxes
/// it into the window). Canvases draw in sortingOrder (then scene and hierarchy order); later on top.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    /// <summary>Higher orders draw above and receive the pointer first.</summary>
    public int sortingOrder { get; set; }

    internal override void OnAttached()
    {
        if (gameObject.transform is RectTransform rectTransform)
            rectTransform.IsCanvasRoot = true;
    }
}
