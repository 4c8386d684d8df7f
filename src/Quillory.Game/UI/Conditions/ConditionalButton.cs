using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// A button whose press raises one of two actions, chosen once each time it becomes active: the failure one
/// when any condition does not hold then. The choice is kept until it is deactivated.
/// </summary>
public sealed class ConditionalButton : Component
{
    public UIEvent _fail = new();

    public UIEvent _success = new();

    public Condition[] _conditions = [];

    public Button? _btn;

    private Action? _attached;

    protected override void Awake() => _btn ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        var chosen = _conditions.All(c => c.IsSatisfied()) ? _success : _fail;
        _attached = chosen.Invoke;
        _btn?.onClick.AddListener(_attached);
    }

    protected override void OnDisable()
    {
        if (_attached is not null)
            _btn?.onClick.RemoveListener(_attached);
        _attached = null;
    }
}
