using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Shows a float variable, as a money amount ("12.50") or in its plain form. Like <see cref="TextCounter"/> it
/// subscribes once, when created, and stops following changes after its first deactivation.
/// </summary>
public sealed class DisplayFloat : BoundDisplay
{
    /// <summary>The label; the Text on this object when the scene sets none.</summary>
    public Text? _text;

    public FloatVars? _targetValue;

    /// <summary>Two decimals and thousands separators, without a currency sign.</summary>
    public bool _moneyValue;

    protected override void Awake()
    {
        _text ??= GetComponent<Text>();
        // Refreshed by the activation that follows at once, and by every later one.
        Bind(_targetValue, UpdateText, callNow: false);
    }

    protected override void OnEnable() => UpdateText();

    public void UpdateText()
    {
        if (DisplayLabel.IsMissing(this, _text) || _targetValue is null)
            return;
        var value = _targetValue.Value;
        _text.text = _moneyValue ? DisplayFormat.Money(value) : DisplayFormat.Plain(value);
    }
}
