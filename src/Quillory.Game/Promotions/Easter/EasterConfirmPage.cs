using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The shop's question before a purchase: the reward and its price, and the redeem button.</summary>
public sealed class EasterConfirmPage : Component
{
    public Text? _amountText;
    public Text? _priceText;
    public EasterShop? _shopManager;
    public int _id;

    public void Set(EasterStorePrice price)
    {
        ArgumentNullException.ThrowIfNull(price);
        _id = price.id;
        if (_amountText is not null)
            _amountText.text = price.reward.ToString("N0", CultureInfo.InvariantCulture);
        if (_priceText is not null)
            _priceText.text = price.eggCost.ToString(CultureInfo.InvariantCulture);
    }

    public void PressRedeem() => _shopManager?.PurchaseEasterPrize(_id);
}
