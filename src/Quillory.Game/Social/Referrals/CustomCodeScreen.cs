using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>A reward display: the amount (kept as authored unless it is a number above one) and the icon of its kind.</summary>
public sealed class CustomCodeScreen : Component
{
    public Image? RewardTypeIcon;

    public Sprite? TokenIcon;

    public Text? RewardAmountText;

    public void PopupSetup(string rewardType, string rewardAmount)
    {
        if (int.TryParse(rewardAmount, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var amount) && amount > 1
            && RewardAmountText is not null)
            RewardAmountText.text = rewardAmount;
        if (RewardTypeIcon is null)
            return;
        if (rewardType == "tokens")
            RewardTypeIcon.sprite = TokenIcon;
        else if (rewardType == "money")
            RewardTypeIcon.sprite = CurrencyController.instance?.getCurrencyIcon();
    }
}
