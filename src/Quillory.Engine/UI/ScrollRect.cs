using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// A scroll view: dragging moves the content inside the viewport (vertically, horizontally or both),
/// a release keeps it gliding with inertia that decelerates, an elastic view springs back past its
/// ends, and the wheel scrolls it. Buttons inside still click on a tap: the drag only starts once the
/// pointer passes the event system's drag threshold. Clipping is the viewport's RectMask (the gallery
/// and screens put one there). Positions: verticalNormalizedPosition 1 is the top, horizontal 0 the left.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private Vector2 _lastReported;
    private bool _reportedOnce;

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? content { get; set; }

    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back roughly into place.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>Canvas units per second the content is moving.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public bool isDragging => _dragging;

    /// <summary>The content's anchored position (its offset inside the viewport).</summary>
    public Vector2 contentPosition
    {
        get => content?.anchoredPosition ?? Vector2.Zero;
        set
        {
            if (content is null)
                return;
            content.anchoredPosition = value;
            ReportIfMoved();
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => 1f - Normalized(1);
        set => SetNormalized(1, 1f - value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null)
            return;
        _dragging = true;
        _pointerStart = eventData.position;
        _contentStart = content.anchoredPosition;
        _previousPosition = content.anchoredPosition;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null)
            return;
        var delta = (eventData.position - _pointerStart) / UnitsPerContentUnit();
        var target = _contentStart + Mask(delta);
        content.anchoredPosition = target;
        var offset = Overshoot(Vector2.Zero);
        if (movementType == MovementType.Clamped)
        {
            content.anchoredPosition = target + offset;
        }
        else if (movementType == MovementType.Elastic && offset != Vector2.Zero)
        {
            var view = ViewSize();
            content.anchoredPosition = target + offset - new Vector2(RubberDelta(offset.X, view.X), RubberDelta(offset.Y, view.Y));
        }
        ReportIfMoved();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null)
            return;
        var notches = eventData.scrollDelta.Y;
        // A wheel has one axis: a horizontal-only view scrolls sideways with it.
        var delta = vertical ? new Vector2(0f, notches) : new Vector2(notches, 0f);
        var before = content.anchoredPosition;
        var target = before + delta * scrollSensitivity;
        content.anchoredPosition = target;
        if (movementType != MovementType.Unrestricted)
            content.anchoredPosition = target + Overshoot(Vector2.Zero);
        if (content.anchoredPosition == before)
            return;
        eventData.Use();
        velocity = Vector2.Zero;
        ReportIfMoved();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null)
            return;
        var dt = Time.unscaledDeltaTime;
        if (dt <= 0f)
            return;
        var position = content.anchoredPosition;
        if (_dragging)
        {
            if (inertia)
            {
                var moved = (position - _previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, moved, MathF.Min(1f, dt * 10f));
            }
            _previousPosition = position;
            return;
        }
        var offset = Overshoot(Vector2.Zero);
        if (offset == Vector2.Zero && velocity == Vector2.Zero)
            return;
        var v = velocity;
        for (var axis = 0; axis < 2; axis++)
        {
            var off = axis == 0 ? offset.X : offset.Y;
            var speed = axis == 0 ? v.X : v.Y;
            var at = axis == 0 ? position.X : position.Y;
            if (movementType == MovementType.Elastic && off != 0f)
            {
                at = SmoothDamp(at, at + off, ref speed, elasticity, dt);
                if (MathF.Abs(speed) < 1f && MathF.Abs(off) < 0.5f)
                {
                    at += off;
                    speed = 0f;
                }
            }
            else if (inertia)
            {
                speed *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(speed) < 1f)
                    speed = 0f;
                at += speed * dt;
            }
            else
            {
                speed = 0f;
            }
            if (axis == 0)
                (position.X, v.X) = (at, speed);
            else
                (position.Y, v.Y) = (at, speed);
        }
        velocity = Mask(v);
        content.anchoredPosition = position;
        if (movementType == MovementType.Clamped)
        {
            var clamp = Overshoot(Vector2.Zero);
            if (clamp != Vector2.Zero)
            {
                content.anchoredPosition = position + clamp;
                velocity = new Vector2(clamp.X != 0f ? 0f : velocity.X, clamp.Y != 0f ? 0f : velocity.Y);
            }
        }
        _previousPosition = content.anchoredPosition;
        ReportIfMoved();
    }

    /// <summary>How far the content must move (in its own units) to sit within the viewport, or to align its start when it is smaller.</summary>
    private Vector2 Overshoot(Vector2 extra)
    {
        var (view, bounds) = Bounds();
        var scale = UnitsPerContentUnit();
        var result = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical)
                continue;
            var vMin = axis == 0 ? view.x : view.y;
            var vMax = axis == 0 ? view.xMax : view.yMax;
            var cMin = (axis == 0 ? bounds.x : bounds.y) + (axis == 0 ? extra.X : extra.Y);
            var cMax = (axis == 0 ? bounds.xMax : bounds.yMax) + (axis == 0 ? extra.X : extra.Y);
            float offset;
            if (cMax - cMin <= vMax - vMin)
                offset = vMin - cMin;
            else if (cMin > vMin)
                offset = vMin - cMin;
            else if (cMax < vMax)
                offset = vMax - cMax;
            else
                offset = 0f;
            if (MathF.Abs(offset) < 0.001f)
                offset = 0f;
            if (axis == 0)
                result.X = offset / scale.X;
            else
                result.Y = offset / scale.Y;
        }
        return result;
    }

    /// <summary>0 at the start (left or top) of the content, 1 at its end, on one axis.</summary>
    private float Normalized(int axis)
    {
        var (view, bounds) = Bounds();
        var viewSize = axis == 0 ? view.width : view.height;
        var contentSize = axis == 0 ? bounds.width : bounds.height;
        var scrolled = axis == 0 ? view.x - bounds.x : view.y - bounds.y;
        if (contentSize <= viewSize)
            return scrolled > 0.001f ? 1f : 0f;
        return scrolled / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
            return;
        var (view, bounds) = Bounds();
        var viewSize = axis == 0 ? view.width : view.height;
        var contentSize = axis == 0 ? bounds.width : bounds.height;
        var wanted = (viewSize - contentSize) * Mathf.Clamp01(value);
        var current = axis == 0 ? bounds.x - view.x : bounds.y - view.y;
        var move = (wanted - current) / (axis == 0 ? UnitsPerContentUnit().X : UnitsPerContentUnit().Y);
        if (contentSize <= viewSize || MathF.Abs(move) < 0.0001f)
            return;
        var position = content.anchoredPosition;
        content.anchoredPosition = axis == 0 ? position with { X = position.X + move } : position with { Y = position.Y + move };
        velocity = Vector2.Zero;
        ReportIfMoved();
    }

    private (Rect View, Rect Content) Bounds()
    {
        var view = (viewport ?? (RectTransform)transform).worldRect;
        var bounds = content?.worldRect ?? view;
        return (view, bounds);
    }

    private Vector2 ViewSize() => (viewport ?? (RectTransform)transform).worldRect.size;

    /// <summary>Canvas units per unit of the content's anchored position (the scale above the content).</summary>
    private Vector2 UnitsPerContentUnit()
    {
        if (content?.parent is not { } parent)
            return Vector2.One;
        var scale = parent.lossyScale;
        return new Vector2(scale.X == 0f ? 1f : MathF.Abs(scale.X), scale.Y == 0f ? 1f : MathF.Abs(scale.Y));
    }

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    private void ReportIfMoved()
    {
        var position = contentPosition;
        if (_reportedOnce && position == _lastReported)
            return;
        _reportedOnce = true;
        _lastReported = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far content pulled overStretch past an end actually moves: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards target (reaches it in roughly smoothTime).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
