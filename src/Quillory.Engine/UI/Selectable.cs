namespace Quillory.Engine.UI;

/// <summary>
/// The behaviour shared by controls: interactable or not, pressed or not. The look is separate:
/// the colour tint on the target graphic by default, or anything listening to stateChanged.
/// Subclasses overriding OnEnable/OnDisable call the base.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                _pressed = false;
            RefreshState();
        }
    }

    /// <summary>The graphic the tint goes on; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    public SelectionTransition transition { get; set; } = SelectionTransition.ColorTint;

    public SelectionState currentState { get; private set; }

    public bool isPressed => _pressed;

    public event Action<SelectionState>? stateChanged;

    /// <summary>Interactable itself and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
            return false;
        for (var node = gameObject; node is not null; node = node.parent)
        {
            if (node.GetComponent<CanvasGroup>() is { enabled: true, interactable: false })
                return false;
        }
        return true;
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        _pressed = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshState();
    }

    /// <summary>Works the state out again and shows it.</summary>
    public void RefreshState()
    {
        var state = !IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : SelectionState.Normal;
        var changed = state != currentState;
        currentState = state;
        if (transition == SelectionTransition.ColorTint && (targetGraphic ?? GetComponent<Graphic>()) is { } graphic)
            graphic.tint = colors.For(state);
        if (changed)
            stateChanged?.Invoke(state);
    }
}
