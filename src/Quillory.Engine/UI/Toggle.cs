namespace Quillory.Engine.UI;

/// <summary>
/// An on/off control: a click flips isOn (unless its group forbids switching the last one off) and
/// runs onValueChanged. The look is the graphic (a check mark) shown while on; anything else can
/// follow onValueChanged or the selectable state.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>The group this toggle belongs to: at most one of its toggles is on.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
                _group?.NotifyToggleOn(this, notify: true);
        }
    }

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>Sets the state without running onValueChanged (for showing stored settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        if (_isOn && _group is { allowSwitchOff: false })
            return;
        isOn = !_isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            ShowGraphic();
            return;
        }
        _isOn = value;
        if (value)
            _group?.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null)
            graphic.enabled = _isOn;
    }
}
