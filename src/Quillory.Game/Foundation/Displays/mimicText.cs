using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Keeps its label a copy of another label's text, checked every frame.</summary>
public sealed class mimicText : Component
{
    public Text? _targetText;

    /// <summary>The label; the Text on this object when the scene sets none.</summary>
    public Text? _text;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void Update()
    {
        if (_targetText is null)
            return;
        _text ??= GetComponent<Text>();
        if (_text is not null && !string.Equals(_text.text, _targetText.text, StringComparison.Ordinal))
            _text.text = _targetText.text;
    }
}
