using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The voucher screen: what a token exchange pays, how many tokens it takes, and whether the player holds them.
/// Cashing it out goes through the token form, since the server takes the tokens when the request is filed.
/// </summary>
public sealed class GiftcardStatusScreen : Component
{
    public Button? _redeemBtn;

    public Image? _cardImg;

    public Text? _cardDescription;

    public Text? _cardCoinAmount;

    public Text? _statusText;

    /// <summary>{0} the missing tokens.</summary>
    public string _cannotCollectTextTemplate = "Collect {0} more tokens to cash this voucher out.";

    public string _canCollectText = "You have enough tokens to cash this voucher out.";

    public IntVar? _coins;

    public RedeemForm? _form;

    /// <summary>The screen holding the form.</summary>
    public State? _formScreen;

    protected override void OnEnable() => Show();

    public void Show()
    {
        if (_cardDescription is not null)
            _cardDescription.text = UtilsScratch.getCurrencySymbol() + "5 CASH";
        if (_cardCoinAmount is not null)
            _cardCoinAmount.text = DisplayFormat.Count(CashoutAmounts.TokensPerExchange);
        var missing = CashoutAmounts.MissingTokens(_coins?.Value ?? 0);
        if (_statusText is not null)
            _statusText.text = missing > 0 ? string.Format(DisplayFormat.Culture, _cannotCollectTextTemplate, DisplayFormat.Count(missing)) : _canCollectText;
        if (_redeemBtn is not null)
            _redeemBtn.interactable = missing == 0;
        if (_cardImg is not null && GiftCardBtn.SelectedGiftCard is { } card)
            _cardImg.sprite = DownloadImages.GetSpriteByName(card.spriteName);
    }

    /// <summary>The redeem button: opens the token form, so the exchange is a request the server files.</summary>
    public void OnVoucherCashedOut()
    {
        _form?.OpenTokenForm();
        _formScreen?.ChangeToThisState();
    }
}
