/*
 * Shows one price on a shop row and, when pressed, passes that price's id to the shop, which
 * decides what happens.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One item of the event shop: its token reward and its price in eggs.</summary>
public sealed class EasterShopBtn : Component
{
    public Text? _rewardText;
    public Text? _costText;
    /// <summary>
    /// Matches EasterStorePrice.id, not the row's position; it stays 0 until Init.
    /// </summary>
    public int _id;
    public EasterShop? _easterShopManager;

    public void Init(EasterStorePrice price)
    {
        ArgumentNullException.ThrowIfNull(price);
        _id = price.id;
        if (_rewardText is not null)
            _rewardText.text = price.reward.ToString("N0", CultureInfo.InvariantCulture);
        if (_costText is not null)
            _costText.text = price.eggCost.ToString(CultureInfo.InvariantCulture);
    }

    public void PurchaseReward() => _easterShopManager?.PurchaseEasterPrize(_id);
}
