/*
 * Runs the egg shop as four subpages, of which ChangeShopPage shows one. A row's press reaches
 * PurchaseEasterPrize, which opens the confirm page; a second call from there buys through the
 * manager, whose callback shows the success page and starts the timed return to the store.
 * _currentPage tells the first call from the second. Init has to run before the rows can sell, and
 * SetUp resets the shop when it is shown.
 */
using System.Collections;
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The event shop: eggs from the basket for tokens, through a confirm page, with success and not-enough pages.</summary>
public sealed class EasterShop : EasterPage
{
    public enum EasterShopPages
    {
        Store = 0,
        Confirm = 1,
        Success = 2,
        NotEnoughEggs = 3,
    }

    /// <summary>Seconds the success page stays before the store returns.</summary>
    public const float SuccessSeconds = 0.8f;

    public List<EasterShopBtn> _easterShopButtons = [];

    public EasterConfirmPage? _confirmPage;
    public EasterSuccessPage? _successPage;
    public GameObject? _notEnoughEggsPage;
    public GameObject? _shopPage;
    public Text? _eggsText;
    public Text? _coinsText;

    /// <summary>
    /// Id of the purchase under way, kept so that OnPurchased can look up the reward.
    /// </summary>
    public int _savedID;

    public EasterShopPages _currentPage;

    public List<EasterStorePrice> _storePrices = [];

    /// <summary>
    /// Pairs buttons and prices by position, so the order of the settings is the order on screen.
    /// Missing prices count as an empty list, which hides all the buttons.
    /// </summary>
    public override void Init(EasterEventManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        base.Init(manager);
        _storePrices = manager._easterSettings.shopPrices ?? [];
        for (var i = 0; i < _easterShopButtons.Count; i++)
        {
            // A button without a price of its own would sell nothing: it is not shown.
            var button = _easterShopButtons[i];
            button._easterShopManager = this;
            button.gameObject.SetActive(i < _storePrices.Count);
            if (i < _storePrices.Count)
                button.Init(_storePrices[i]);
        }
        if (_confirmPage is not null)
            _confirmPage._shopManager = this;
    }

    public override void SetUp()
    {
        ChangeShopPage(EasterShopPages.Store);
        UpdateTotals();
    }

    /// <summary>
    /// Change pages only through here: _currentPage and the visible object must agree, since the
    /// next purchase call depends on it.
    /// </summary>
    public void ChangeShopPage(EasterShopPages page)
    {
        _currentPage = page;
        _confirmPage?.gameObject.SetActive(page == EasterShopPages.Confirm);
        _successPage?.gameObject.SetActive(page == EasterShopPages.Success);
        _notEnoughEggsPage?.SetActive(page == EasterShopPages.NotEnoughEggs);
        _shopPage?.SetActive(page == EasterShopPages.Store);
    }

    /// <summary>From the store page asks for confirmation; from the confirm page buys.</summary>
    public void PurchaseEasterPrize(int id)
    {
        if (_easterEventManager is not { } manager)
            return;
        // With duplicate ids the first price wins, here and in OnPurchased alike.
        var price = _storePrices.FirstOrDefault(p => p.id == id);
        if (price is null)
        {
            DebugDev.LogError("No Store Price exists with that ID", this);
            return;
        }
        // Checked on both calls, so eggs spent since the confirm page opened are noticed. Exactly
        // enough will do: 10 eggs buy a price of 10.
        if (manager.PlayerState.currentEggs < price.eggCost)
        {
            ChangeShopPage(EasterShopPages.NotEnoughEggs);
            return;
        }
        if (_currentPage != EasterShopPages.Confirm)
        {
            _confirmPage?.Set(price);
            ChangeShopPage(EasterShopPages.Confirm);
            return;
        }
        // Set before the purchase starts, because the callback reads it.
        _savedID = id;
        manager.PurchasePrize(id, _ => OnPurchased());
    }

    /// <summary>Back to the store page.</summary>
    public void Close() => ChangeShopPage(EasterShopPages.Store);

    /// <summary>Leaves the shop: in end mode the event, otherwise back to the scratch page.</summary>
    public void CloseShop()
    {
        if (_easterEventManager is not { } manager)
            return;
        if (manager.isInEndMode)
            manager.ExitPopup();
        else
            manager.ChangeEasterPage(EasterEventManager.EasterStates.ScratchPage);
    }

    private void OnPurchased()
    {
        var bought = _storePrices.FirstOrDefault(p => p.id == _savedID);
        _successPage?.Set(bought?.reward ?? 0);
        ChangeShopPage(EasterShopPages.Success);
        UpdateTotals();
        // A coroutine needs an active object; if the shop is hidden by now, the next SetUp brings
        // back the store.
        if (isActiveAndEnabled)
            StartCoroutine(BackToStore());
    }

    private IEnumerator BackToStore()
    {
        yield return new WaitForSeconds(SuccessSeconds);
        // The page may have changed during the wait, and a late return must not close a confirm
        // page opened meanwhile.
        if (_currentPage == EasterShopPages.Success)
            ChangeShopPage(EasterShopPages.Store);
    }

    /// <summary>
    /// Tokens get group separators, eggs do not: 12500 reads "12,500" as tokens and "12500" as
    /// eggs.
    /// </summary>
    private void UpdateTotals()
    {
        if (_easterEventManager is not { } manager)
            return;
        if (_eggsText is not null)
            _eggsText.text = manager.PlayerState.currentEggs.ToString(CultureInfo.InvariantCulture);
        if (_coinsText is not null)
            _coinsText.text = manager.GetTokenValue().ToString("N0", CultureInfo.InvariantCulture);
    }
}
