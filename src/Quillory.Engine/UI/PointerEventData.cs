using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// A pointer gesture as the UI sees it. One lives from press to release; handlers read where it
/// started, where it is, and which objects took the press and the drag.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the previous event of this gesture.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer when this event was sent.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The top-most object hit at press time, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that took the press; it gets the release and, if still under the pointer, the click.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes drag events for this gesture.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Cleared when a drag takes the gesture away from the pressed object.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to pass the drag threshold; a slider clears it to follow at once.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that acted on the event; a wheel turn nobody used goes on to the enclosing handler.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;
}
