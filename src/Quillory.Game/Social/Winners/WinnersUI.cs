using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One winner of the gallery: picture, name, amount and the currency's icon.</summary>
public sealed class WinnersUI : Component
{
    /// <summary>A winner whose picture address is this short or shorter is not shown.</summary>
    public const int MinPictureUrlLength = 5;

    public winner? currentWinner;

    public WebPicture? profilPic;

    public Text? nameText;

    public Text? winAmountText;

    public Image? currency;

    /// <returns>False when the winner has no picture and the entry was hidden.</returns>
    public bool SetWinner(winner entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        currentWinner = entry;
        if ((entry.profileURL ?? "").Length <= MinPictureUrlLength)
        {
            gameObject.SetActive(false);
            return false;
        }
        profilPic?.Show(entry.name, entry.profileURL!);
        if (nameText is not null)
            nameText.text = entry.name;
        if (winAmountText is not null)
            winAmountText.text = entry.winAmount.ToString("N0", CultureInfo.CurrentCulture);
        if (currency is not null)
        {
            currency.sprite = CurrencyController.instance?.getCurrencySpriteForName(entry.currency);
            currency.enabled = currency.sprite is not null;
        }
        return true;
    }
}
