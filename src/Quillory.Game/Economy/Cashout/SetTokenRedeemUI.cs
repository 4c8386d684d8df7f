using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The token exchange screen: 5,000,000 tokens for 5 in the player's currency, or how many tokens are missing.</summary>
public sealed class SetTokenRedeemUI : BoundDisplay
{
    public IntVar? _tokens;

    /// <summary>Its own text is the format, with the currency symbol as {0}.</summary>
    public Text? _subheading;

    public Text? _amountTextBG;

    public Text? _amountTextFG;

    public Text? _bodyText;

    public Button? _redeemBtn;

    public GameObject? _keepSpinningBtn;

    /// <summary>{0} the missing tokens, {1} the currency symbol.</summary>
    public string _notEnoughTokensString = "Collect {0} more tokens to swap them for {1}5.";

    /// <summary>{0} the currency symbol.</summary>
    public string _enoughTokensString = "Swap 5,000,000 tokens for {0}5 now.";

    public Color _notEnoughTokensColour = ScenePalette.Muted;

    public Color _enoughTokensColour = ScenePalette.Gold;

    public RedeemForm? _redeemForm;

    public State? _formScreen;

    private string? _subheadingFormat;

    // The balance can change while the screen shows: the screen follows it while active.
    protected override void OnEnable() => Bind(_tokens, Show);

    public void Show()
    {
        var symbol = UtilsScratch.getCurrencySymbol();
        if (_subheading is not null)
        {
            _subheadingFormat ??= _subheading.text;
            _subheading.text = string.Format(DisplayFormat.Culture, _subheadingFormat, symbol);
        }
        var amount = symbol + CashoutAmounts.TokenPayout.ToString(DisplayFormat.Culture);
        if (_amountTextBG is not null)
            _amountTextBG.text = amount;
        if (_amountTextFG is not null)
            _amountTextFG.text = amount;
        var missing = CashoutAmounts.MissingTokens(_tokens?.Value ?? 0);
        var enough = missing == 0;
        if (_amountTextBG is not null)
            _amountTextBG.color = enough ? _enoughTokensColour : _notEnoughTokensColour;
        if (_bodyText is not null)
            _bodyText.text = enough
                ? string.Format(DisplayFormat.Culture, _enoughTokensString, symbol)
                : string.Format(DisplayFormat.Culture, _notEnoughTokensString, DisplayFormat.Count(missing), symbol);
        if (_redeemBtn is not null)
            _redeemBtn.interactable = enough;
        _keepSpinningBtn?.SetActive(!enough);
    }

    /// <summary>The redeem button: the token form, with its way back.</summary>
    public void SetUpRedeemForm()
    {
        _redeemForm?.OpenTokenForm();
        _formScreen?.ChangeToThisState();
    }
}
