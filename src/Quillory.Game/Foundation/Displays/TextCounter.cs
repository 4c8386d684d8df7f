using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Shows an integer variable with thousands separators. It subscribes once, when created, and drops the
/// subscription the first time it is deactivated: afterwards it only refreshes on each activation.
/// </summary>
public sealed class TextCounter : BoundDisplay
{
    public IntVar? _intToWatch;

    /// <summary>Follow the variable's changes (until the first deactivation); off: refresh on activation only.</summary>
    public bool _updateOnChange;

    /// <summary>The label; the Text on this object when the scene sets none.</summary>
    public Text? _text;

    /// <summary>Authored with the scene for its animations; the counter itself never reads it.</summary>
    public Vector3 startingScale = Vector3.One;

    protected override void Awake()
    {
        _text ??= GetComponent<Text>();
        // Refreshed by the activation that follows at once, and by every later one.
        if (_updateOnChange)
            Bind(_intToWatch, UpdateText, callNow: false);
    }

    protected override void OnEnable() => UpdateText();

    public void UpdateText()
    {
        if (DisplayLabel.IsMissing(this, _text) || _intToWatch is null)
            return;
        _text.text = DisplayFormat.Count(_intToWatch.Value);
    }
}
