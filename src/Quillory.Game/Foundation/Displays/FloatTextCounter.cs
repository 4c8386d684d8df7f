using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Shows a float variable in its plain text form, following its changes whenever the object is active.</summary>
public sealed class FloatTextCounter : BoundDisplay
{
    public FloatVars? _floatToWatch;

    /// <summary>The label; the Text on this object when the scene sets none.</summary>
    public Text? _text;

    protected override void Awake() => _text ??= GetComponent<Text>();

    protected override void OnEnable() => Bind(_floatToWatch, UpdateText);

    public void UpdateText()
    {
        if (DisplayLabel.IsMissing(this, _text) || _floatToWatch is null)
            return;
        _text.text = DisplayFormat.Plain(_floatToWatch.Value);
    }
}
