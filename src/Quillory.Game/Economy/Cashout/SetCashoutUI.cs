using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The money cash-out screen: the threshold, and either the way to the form or what is still missing.</summary>
public sealed class SetCashoutUI : BoundDisplay
{
    public FloatVars? _money;

    /// <summary>Shown while the balance is short of the threshold.</summary>
    public GameObject? _almostThere;

    /// <summary>Shown once the balance reaches it.</summary>
    public GameObject? _cashoutAvailableIcon;

    public string _enoughCashText = "You can cash out your winnings now.";

    /// <summary>{0} the currency symbol, {1} the missing amount.</summary>
    public string _notEnoughCashText = "Win {0}{1} more to cash out.";

    public Text? _CashoutAmountText;

    public Text? _bodyText;

    public Button? _cashoutBtn;

    public GameObject? _keepScratching;

    public RedeemForm? _redeemForm;

    /// <summary>The screen holding the form, opened by the cash-out button.</summary>
    public State? _formScreen;

    // The balance can change while the screen shows (a fetch, a refund): the screen follows it while active.
    protected override void OnEnable() => Bind(_money, Show);

    public void Show()
    {
        var symbol = UtilsScratch.getCurrencySymbol();
        if (_CashoutAmountText is not null)
            _CashoutAmountText.text = string.Format(DisplayFormat.Culture, "{0}10.00", symbol);
        var missing = CashoutAmounts.MissingMoneyMinor(_money?.Value ?? 0f);
        var enough = missing == 0;
        _cashoutAvailableIcon?.SetActive(enough);
        _almostThere?.SetActive(!enough);
        if (_bodyText is not null)
            _bodyText.text = enough ? _enoughCashText : string.Format(DisplayFormat.Culture, _notEnoughCashText, symbol, CashoutAmounts.MoneyText(missing));
        if (_cashoutBtn is not null)
            _cashoutBtn.interactable = enough;
        _keepScratching?.SetActive(!enough);
    }

    /// <summary>The cash-out button: the money form, with its way back.</summary>
    public void SetUpRedeemForm()
    {
        _redeemForm?.OpenMoneyForm();
        _formScreen?.ChangeToThisState();
    }
}
