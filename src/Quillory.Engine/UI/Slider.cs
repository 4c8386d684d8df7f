/*
 * Keeps a number inside a range and mirrors it in the anchors of two optional rectangles. Pointer
 * input becomes a fraction of the track in SetFromPointer, then passes through normalizedValue
 * into Set, where assignments from code and changes to the range or rounding also arrive. Set
 * limits and rounds the number, stores it, has UpdateVisuals move the rectangles and only then
 * raises onValueChanged.
 */
using System.Numerics;

namespace Quillory.Engine.UI;

/// <summary>
/// A value between minValue and maxValue (0..1 by default), optionally whole numbers. Pressing or
/// dragging over its track sets the value while interactable; the fill rectangle's anchors and the
/// handle's position follow it, so a non-interactable slider is a progress bar.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? fillRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    /// <summary>Sits at the value along the track.</summary>
    public RectTransform? handleRect
    {
        get;
        set
        {
            field = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => _minValue;
        set
        {
            // Storing the bound first lets Set pull the old value into the new range. Order
            // matters when both bounds move: from 0..1 at 0, setting the minimum to 5 and then the
            // maximum to 10 reports 1 and then 5, while maximum first reports only 5.
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => Mathf.InverseLerp(_minValue, _maxValue, _value);
        // Goes through Set, so rounding applies: with whole numbers on 0..10, writing 0.26 gives
        // 2.6, stores 3 and reads back as 0.3.
        set => Set(Mathf.Lerp(_minValue, _maxValue, value), notify: true);
    }

    public UIEvent<float> onValueChanged { get; } = new();

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call records the press but returns silently when not interactable, hence the
        // second check before the value moves.
        base.OnPointerDown(eventData);
        if (IsInteractable())
            SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
            SetFromPointer(eventData.position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Set(float newValue, bool notify)
    {
        // Ordering the bounds here lets minValue exceed maxValue, even briefly while both are
        // being changed.
        var clamped = Mathf.Clamp(newValue, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        if (_wholeNumbers)
            clamped = MathF.Round(clamped, MidpointRounding.AwayFromZero);
        if (clamped == _value)
        {
            // An unchanged value can still sit elsewhere on the track: 5 moves from 0.5 to 0.25
            // when the range grows from 0..10 to 0..20.
            UpdateVisuals();
            return;
        }
        _value = clamped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(_value);
    }

    private void SetFromPointer(Vector2 point)
    {
        // Anchors are fractions of the parent, so measuring the pointer in that same parent puts
        // the handle under it.
        var track = handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? (RectTransform)transform;
        var local = track.InverseTransformPoint(point);
        var rect = track.rect;
        var along = direction switch
        {
            SliderDirection.LeftToRight => Mathf.InverseLerp(rect.x, rect.xMax, local.X),
            SliderDirection.RightToLeft => Mathf.InverseLerp(rect.xMax, rect.x, local.X),
            SliderDirection.TopToBottom => Mathf.InverseLerp(rect.y, rect.yMax, local.Y),
            _ => Mathf.InverseLerp(rect.yMax, rect.y, local.Y),
        };
        normalizedValue = along;
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (fillRect is { } fill)
        {
            // Reversed directions grow from the far edge: at t = 0.25 the fill spans 0.75 to 1.
            var (from, to) = reversed ? (1f - t, 1f) : (0f, t);
            fill.anchorMin = horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            fill.anchorMax = horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
        }
        if (handleRect is { } handle)
        {
            var at = reversed ? 1f - t : t;
            handle.anchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.anchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
