using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The shop's thank-you after a purchase, with the tokens received.</summary>
public sealed class EasterSuccessPage : Component
{
    public GameObject? _shopPage;
    public Text? _valueText;

    public void Set(int reward)
    {
        if (_valueText is not null)
            _valueText.text = reward.ToString("N0", CultureInfo.InvariantCulture);
    }
}
