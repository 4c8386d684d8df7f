using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Pops up the amount a balance just changed by ("+1,500", "+£0.50"), twice the change for a doubled reward.
/// It subscribes once, when created, and stops listening after its first deactivation. Put the label on a
/// child object: the label's object is what is hidden and shown, so animations on it replay on every change.
/// </summary>
public sealed class ValueChangeNotification : BoundDisplay
{
    public IntVar? _intToWatch;

    public FloatVars? _floatToWatch;

    public Text? _notificationText;

    protected override void Awake()
    {
        // Only changes are shown, so nothing is called at once.
        Bind(_intToWatch, OnValueChanged, OnValueChangedDoubled, callNow: false);
        Bind(_floatToWatch, OnValueChanged, OnValueChangedDoubled, callNow: false);
        SetLabelShown(false);
    }

    public void OnValueChanged()
    {
        DebugDev.Log("ValueChangeNotification - Value Changed!");
        Show(ChangeText(1), "VALUE CHANGED NOTIFICATION - value changed by ");
    }

    public void OnValueChangedDoubled()
    {
        DebugDev.Log("ValueChangeNotification - Value Changed, Doubled!");
        Show(ChangeText(2), "value changed by ");
    }

    /// <summary>The float's change wins when both variables are set.</summary>
    private string ChangeText(int factor)
    {
        var text = "";
        if (_intToWatch is not null)
        {
            var change = ((long)_intToWatch.Value - _intToWatch.PreviousValue) * factor;
            text = Signed(change < 0) + DisplayFormat.Count(Math.Abs(change));
        }
        if (_floatToWatch is not null)
        {
            var change = (_floatToWatch.Value - _floatToWatch.PreviousValue) * factor;
            text = Signed(change < 0) + UtilsScratch.GetMoneyStringForFloat(MathF.Abs(change), true);
        }
        return text;
    }

    // A drop shows as a minus, never as "+-".
    private static string Signed(bool negative) => negative ? "-" : "+";

    private void Show(string text, string logPrefix)
    {
        DebugDev.Log(logPrefix + text);
        if (DisplayLabel.IsMissing(this, _notificationText))
            return;
        _notificationText.text = text;
        SetLabelShown(true);
    }

    private void SetLabelShown(bool shown)
    {
        if (_notificationText is null)
            return;
        // Hiding this component's own object would end its subscriptions, so a label beside it is only switched off.
        if (ReferenceEquals(_notificationText.gameObject, gameObject))
            _notificationText.enabled = shown;
        else
            _notificationText.gameObject.SetActive(shown);
    }
}
