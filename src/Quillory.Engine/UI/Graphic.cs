using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>Base of everything drawn on a canvas: a colour, a tint set by control looks, and pointer hit-testing.</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.White;

    /// <summary>Multiplies color; control looks (a button's pressed tint) set it so the authored colour stays.</summary>
    public Color tint { get; set; } = Color.White;

    /// <summary>When false the pointer passes through to what lies below.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Draws into the world rectangle the canvas worked out for this frame.</summary>
    protected internal abstract void Draw(in DrawContext context);

    /// <summary>
    /// Whether the pointer hits this graphic. Both are in the graphic's unrotated frame: worldRect is
    /// the rectangle as drawn before its rotation, and point has been turned back by the same angle.
    /// </summary>
    public virtual bool IsRaycastHit(Vector2 point, Rect worldRect) => worldRect.Contains(point);
}
