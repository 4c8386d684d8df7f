/*
 * Fills a reward panel from an opened door's or chest's result and passes the claim on when the
 * player banks it. InitialisePopup picks heading, picture and amount text and hands them to Set;
 * BankOnClick calls the controller that PromoType selects, so that field must match the promotion
 * that opened the popup.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>Shows the tokens or money a door or chest held; banking it hands back to the promotion that opened it.</summary>
public sealed class RewardPopup : Component
{
    public const string MoneyHeading = "YOU WON MONEY!!";
    public const string TokensHeading = "YOU WON TOKENS!!";

    public Text? Heading;
    public Image? RewardImage;
    public Text? AmountText;
    public Sprite? TokenSprite;
    public promotype PromoType;

    public void InitialisePopup(AdventResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        // A result that is neither money nor tokens leaves the popup's former contents in place.
        if (result.IsMoney)
        {
            Set(MoneyHeading, CurrencyController.instance?.getCurrencyIcon(),
                string.Format(CultureInfo.InvariantCulture, "{0}{1}", CurrencyController.instance?.getCurrencySymbol() ?? "", result.amount));
        }
        else if (result.IsTokens)
        {
            // Digits are grouped by the invariant culture, whatever the player's locale: 1500
            // reads "+1,500".
            Set(TokensHeading, TokenSprite ?? DownloadImages.GetSpriteByName("token"),
                "+" + result.amount.ToString("N0", CultureInfo.InvariantCulture));
        }
    }

    public void BankOnClick()
    {
        if (PromoType == promotype.advent)
            CalendarController.Instance?.ClaimReward();
        else
            BingoChestController.Instance?.ClaimReward();
        gameObject.SetActive(false);
    }

    private void Set(string heading, Sprite? image, string amount)
    {
        if (Heading is not null)
            Heading.text = heading;
        // Without a picture the sprite already there stays, while the texts still change.
        if (RewardImage is not null && image is not null)
            RewardImage.sprite = image;
        if (AmountText is not null)
            AmountText.text = amount;
    }
}
