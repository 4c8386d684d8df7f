/*
 * Turns a frame's pointer input into calls on UI handler components. Process replays the events in
 * order through Press, Move and Release, then handles the wheel. Press, Release and Scroll
 * hit-test with RaycastTopmost, climb to a handling object with GetEventHandler, and deliver
 * through Execute. One PointerEventData lives from press to release and carries the press target,
 * drag target and click eligibility between events, so a move or release without a press does
 * nothing.
 */
using System.Numerics;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;

namespace Quillory.Engine.UI;

/// <summary>
/// Sends the pointer to the UI: hit-testing from the top-most graphic down (later canvases and
/// later siblings first; graphics with raycastTarget off, groups with blocksRaycasts off and
/// points outside a RectMask pass through), then to the nearest object up from the hit that
/// handles the event. A click needs press and release on the same object, with no drag taking
/// the gesture away in between.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineWorld _world;
    /// <summary>
    /// Scratch list, refilled by each raycast and emptied afterwards so that it holds no canvases
    /// between calls.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private PointerEventData? _gesture;

    internal EventSystem(EngineWorld world) => _world = world;

    /// <summary>Distance in canvas units the pointer must move before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The object holding the current press, or null.</summary>
    public GameObject? pointerPress => _gesture?.pointerPress;

    /// <summary>The object taking drag events of the current gesture, or null.</summary>
    public GameObject? pointerDrag => _gesture?.pointerDrag;

    public bool isDragging => _gesture?.dragging ?? false;

    /// <summary>The selected object (a focused text field); a press elsewhere changes it.</summary>
    public GameObject? selectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? target)
    {
        if (ReferenceEquals(target, selectedGameObject))
            return;
        var previous = selectedGameObject;
        // Stored before either handler runs, so a handler reading the selection sees the new
        // object, and one that selects the same target again returns at once.
        selectedGameObject = target;
        if (previous is not null)
            Execute<IDeselectHandler>(previous, null, static (h, _) => h.OnDeselect());
        if (target is not null)
            Execute<ISelectHandler>(target, null, static (h, _) => h.OnSelect());
    }

    /// <summary>The object of the top-most graphic the pointer would hit at point, or null.</summary>
    public GameObject? RaycastTopmost(Vector2 point)
    {
        CanvasOrder.Collect(_world, _canvases);
        GameObject? hit = null;
        // Collect sorts the lowest canvas first, so walking backwards tests the top-most one first
        // and stops at the first hit.
        for (var i = _canvases.Count - 1; i >= 0 && hit is null; i--)
        {
            var root = _canvases[i].gameObject;
            hit = Hit(root, point, root.transform.ParentLayout());
        }
        _canvases.Clear();
        return hit;
    }

    /// <summary>Whether the pointer at point is over any UI that takes raycasts.</summary>
    public bool IsPointerOverUI(Vector2 point) => RaycastTopmost(point) is not null;

    /// <summary>The nearest object, from target up, with an active, enabled component handling T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        // The target itself is tried first, then its ancestors; a null target gives null.
        for (var node = target; node is not null; node = node.parent)
        {
            if (Handles<T>(node))
                return node;
        }
        return null;
    }

    internal void Process(InputState input)
    {
        // Replaying every event, not just the latest state, lets a press and release within one
        // frame still make a click.
        foreach (var e in input.pointerEvents)
        {
            switch (e.phase)
            {
                case PointerPhase.Began:
                    Press(e.position);
                    break;
                case PointerPhase.Moved:
                    Move(e.position, e.delta);
                    break;
                case PointerPhase.Ended:
                    Release(e.position);
                    break;
            }
        }
        if (input.mouseScrollDelta != Vector2.Zero && input.pointerPosition is { } at)
            Scroll(at, input.mouseScrollDelta);
    }

    private void Press(Vector2 position)
    {
        var hit = RaycastTopmost(position);
        var gesture = new PointerEventData
        {
            position = position,
            pressPosition = position,
            rawPointerPress = hit,
            pointerCurrentRaycast = hit,
            eligibleForClick = true,
        };
        _gesture = gesture;
        // Selection changes before the press is delivered. If nothing from the hit upwards handles
        // selection, this passes null and clears it.
        SetSelectedGameObject(GetEventHandler<ISelectHandler>(hit));
        var press = GetEventHandler<IPointerDownHandler>(hit);
        if (press is not null)
            Execute<IPointerDownHandler>(press, gesture, static (h, d) => h.OnPointerDown(d!));
        // An object that handles only clicks still becomes the press target. When a pointer-down
        // handler is found it wins, so a click then requires that same object to be the nearest
        // click handler on release.
        gesture.pointerPress = press ?? GetEventHandler<IPointerClickHandler>(hit);
        // Looked up separately from the press, so a pressed control and a draggable ancestor can
        // both take part in one gesture.
        gesture.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (gesture.pointerDrag is { } drag)
            Execute<IInitializePotentialDragHandler>(drag, gesture, static (h, d) => h.OnInitializePotentialDrag(d!));
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        if (_gesture is not { } gesture)
            return;
        gesture.position = position;
        gesture.delta = delta;
        // Distance is measured from the press position, not from the last move, so slow drags add
        // up. With the default threshold of 10, a press at (100, 100) starts dragging at (106,
        // 108), exactly 10 away.
        if (gesture.pointerDrag is { } drag && !gesture.dragging
            && Vector2.Distance(position, gesture.pressPosition) >= (gesture.useDragThreshold ? dragThreshold : 0f))
        {
            gesture.dragging = true;
            Execute<IBeginDragHandler>(drag, gesture, static (h, d) => h.OnBeginDrag(d!));
            // A different object holding the press is released without a click, because the drag
            // has taken over. If one object handles both, it keeps the press and can still be
            // clicked on release.
            if (gesture.pointerPress is { } press && !ReferenceEquals(press, drag))
            {
                Execute<IPointerUpHandler>(press, gesture, static (h, d) => h.OnPointerUp(d!));
                gesture.eligibleForClick = false;
                gesture.pointerPress = null;
            }
        }
        // The move that starts the drag also lands here, so OnDrag follows OnBeginDrag at once
        // with the same position.
        if (gesture.dragging && gesture.pointerDrag is { } dragging)
            Execute<IDragHandler>(dragging, gesture, static (h, d) => h.OnDrag(d!));
    }

    private void Release(Vector2 position)
    {
        if (_gesture is not { } gesture)
            return;
        // Cleared before the handlers run, so they already see no press and no drag on this class;
        // the local variable keeps the data for the calls below.
        _gesture = null;
        gesture.position = position;
        gesture.delta = Vector2.Zero;
        var hit = RaycastTopmost(position);
        gesture.pointerCurrentRaycast = hit;
        if (gesture.pointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, gesture, static (h, d) => h.OnPointerUp(d!));
            // The click handler is looked up after OnPointerUp has run, so a press target which
            // that call deactivated or disabled gets no click.
            if (gesture.eligibleForClick && ReferenceEquals(press, GetEventHandler<IPointerClickHandler>(hit)))
                Execute<IPointerClickHandler>(press, gesture, static (h, d) => h.OnPointerClick(d!));
        }
        if (gesture.dragging && gesture.pointerDrag is { } drag)
            Execute<IEndDragHandler>(drag, gesture, static (h, d) => h.OnEndDrag(d!));
    }

    private void Scroll(Vector2 position, Vector2 scrollDelta)
    {
        var hit = RaycastTopmost(position);
        // Nested lists: a list already at its end (or one the wheel cannot move) hands the turn outwards.
        for (var target = GetEventHandler<IScrollHandler>(hit); target is not null; target = GetEventHandler<IScrollHandler>(target.parent))
        {
            // Each candidate gets fresh data, so the used flag tells whether this target consumed
            // the scroll.
            var data = new PointerEventData { position = position, scrollDelta = scrollDelta, pointerCurrentRaycast = hit };
            Execute<IScrollHandler>(target, data, static (h, d) => h.OnScroll(d!));
            if (data.used)
                return;
        }
    }

    /// <summary>
    /// Searches in the reverse of drawing order: last child first, and the node's own graphics only
    /// after all its children. The first match is therefore the one drawn on top.
    /// </summary>
    private static GameObject? Hit(GameObject gameObject, Vector2 point, in RectLayout parent)
    {
        if (!gameObject.activeSelf)
            return null;
        var layout = gameObject.transform.ResolveLayout(parent);
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Returning here skips the children as well, so the whole subtree lets the pointer
                // through.
                case CanvasGroup { enabled: true, blocksRaycasts: false }:
                    return null;
                // The point is taken into the mask's own space, so the test also holds for a
                // rotated mask. Outside it, the subtree is skipped.
                case RectMask { isActiveAndEnabled: true } when !layout.LocalRect.Contains(layout.Frame.InverseTransformPoint(point)):
                    return null;
            }
        }
        var children = gameObject.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Hit(children[i], point, layout) is { } childHit)
                return childHit;
        }
        var drawnRect = layout.UnrotatedWorldRect;
        // Turns the point back about the centre so it can be tested against the unrotated
        // rectangle. For one 100 wide and 20 high turned by 90 degrees, a point 40 below the
        // centre becomes one 40 to the side, which is inside.
        var unrotatedPoint = drawnRect.center + TransformFrame.Rotate(point - drawnRect.center, -layout.Frame.Rotation);
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true, raycastTarget: true } graphic && graphic.IsRaycastHit(unrotatedPoint, drawnRect))
                return gameObject;
        }
        return null;
    }

    private static bool Handles<T>(GameObject gameObject) where T : class
    {
        if (!gameObject.activeInHierarchy)
            return false;
        foreach (var component in gameObject.components)
        {
            if (component is T && component.isActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Calls every enabled component of the target that implements T, not just the first. Activity
    /// is checked again here because an earlier handler in the same gesture may have destroyed or
    /// deactivated the target.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: one handler's throw is logged and the other handlers still run.")]
    private void Execute<T>(GameObject target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        if (target.isDestroyed || !target.activeInHierarchy)
            return;
        // Iterates over a copy, so a handler may add or remove components during the loop. The
        // enabled check runs just before each call, so a component disabled by an earlier handler
        // is skipped.
        foreach (var component in target.components.ToArray())
        {
            if (component is not T handler || !component.isActiveAndEnabled)
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Exception in {component.GetType().Name} handling {typeof(T).Name} on '{component.name}'", e);
            }
        }
    }
}
