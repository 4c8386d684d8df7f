using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The one e-mail form both cash-outs go through: it is prepared for one claim by an opener, checks the address
/// on every change and sends the claim to the administrators. The server decides the amount; the form only
/// shows it and says which kind of claim it is.
/// </summary>
public sealed class RedeemForm : Component
{
    /// <summary>The least money balance the form lets through, in the player's currency.</summary>
    public int _minimumCashoutAmount = 10;

    public InputField? _input;

    /// <summary>The amount label; its parent is the amount row.</summary>
    public Text? _cashText;

    public Button? _cashoutBtn;

    /// <summary>The player's e-mail address; the live account's when not set.</summary>
    public StringVar? _email;

    public State? _cardPickingState;

    /// <summary>The cloud client; the live one when not set.</summary>
    public AWS? _aws;

    public FloatVars? _cash;

    public State? _successPopup;

    public Text? _failText;

    /// <summary>The form's back button, hidden while a forced popup opened the form.</summary>
    public GameObject? backBtn;

    public IntVar? _tokens;

    public int _minimumCashoutAmountTokens = CashoutAmounts.TokensPerExchange;

    public bool isCash;

    public bool forced;

    public bool isWaitingForResponse;

    public bool isCashingTokens;

    public const string EmailAddressValidator = EmailAddress.Pattern;

    public Action OnFormSubmitSuccessCallback = static () => { };

    public string prizeString = "";

    public TypeofWin currentFormType = TypeofWin.RealMoney;

    private StringVar? Email => _email ?? FacebookManager.instance?._email;

    private float Money => _cash?.Value ?? 0f;

    private int Tokens => _tokens?.Value ?? 0;

    /// <summary>Prepares the form for one claim; the control that asked for it opens the screen holding the form.</summary>
    public void SetupAndShowForm(string newPrizeString, TypeofWin rewardType, float cashAmount, Action? onFormSubmitSuccess, bool fromTokens)
    {
        isCashingTokens = fromTokens;
        OnFormSubmitSuccessCallback = onFormSubmitSuccess ?? (static () => { });
        isWaitingForResponse = false;
        currentFormType = rewardType;
        isCash = rewardType == TypeofWin.RealMoney;
        _failText?.gameObject.SetActive(false);
        if (_cashText is not null)
        {
            _cashText.transform.parent?.gameObject.SetActive(isCash);
            _cashText.gameObject.SetActive(isCash);
            _cashText.text = CurrencySymbol() + UtilsScratch.GetMoneyStringForFloat(cashAmount, false);
        }
        _input?.SetTextWithoutNotify("");
        prizeString = newPrizeString ?? "";
        if (_cashoutBtn is not null)
            _cashoutBtn.interactable = false;
        backBtn?.SetActive(!forced);
    }

    /// <summary>Opens the money form when the balance allows it, else the card screen.</summary>
    public void TryShowCashout()
    {
        if (Money >= _minimumCashoutAmount)
        {
            forced = false;
            ShowMoneyForm();
        }
        else
        {
            _cardPickingState?.ChangeToThisState();
        }
    }

    public void ForceCashout()
    {
        forced = true;
        ShowMoneyForm();
    }

    public void ForceTokenCashout()
    {
        forced = true;
        ShowTokenForm();
    }

    /// <summary>The money form as the player asks for it (the screens' buttons): never forced, so its way back shows.</summary>
    public void OpenMoneyForm()
    {
        forced = false;
        ShowMoneyForm();
    }

    /// <summary>The token form as the player asks for it (the screens' buttons and the voucher): never forced.</summary>
    public void OpenTokenForm()
    {
        forced = false;
        ShowTokenForm();
    }

    private void ShowMoneyForm()
    {
        var balance = Money;
        SetupAndShowForm(DisplayFormat.Plain(balance), TypeofWin.RealMoney, balance, () => _cash?.ResetValue(), fromTokens: false);
    }

    private void ShowTokenForm() =>
        SetupAndShowForm(CashoutAmounts.TokenPayout.ToString(DisplayFormat.Culture), TypeofWin.RealMoney, CashoutAmounts.TokenPayout,
            () => { if (_tokens is not null) _tokens.Value -= CashoutAmounts.TokensPerExchange; }, fromTokens: true);

    /// <summary>The field's change notification.</summary>
    public void OnTextChanged(string newValue) => DoChecks(newValue);

    private void DoChecks(string value)
    {
        var valid = EmailAddress.IsValid(value);
        if (_cashoutBtn is not null)
            _cashoutBtn.interactable = valid;
        if (!valid)
            return;
        if (_cashoutBtn is not null)
            _cashoutBtn.interactable = isCashingTokens ? Tokens >= _minimumCashoutAmountTokens : Money >= _minimumCashoutAmount;
        Email?.SetNewValue(value);
    }

    /// <summary>The submit button.</summary>
    public void OnCashoutPressed()
    {
        if (isWaitingForResponse)
        {
            DebugDev.Log("already sent the form.");
            return;
        }
        var typed = _input?.text ?? "";
        if (!EmailAddress.IsValid(typed) || Email is { } stored && !EmailAddress.IsValid(stored.Value))
            return;
        if ((_aws ?? AWS.Instance) is not { } aws)
        {
            DebugDev.LogError("No cloud client to send the cash-out with", this);
            return;
        }
        isWaitingForResponse = true;
        DebugDev.Log("cashout pressed");
        FacebookManager.instance?.UpdateEmail(typed);
        Email?.SetNewValue(typed);
        LoadingScreenManager.instance?.StartLoading();
        var claimType = isCashingTokens ? "RealMoneyFromTokens" : currentFormType.ToString();
        aws.SendEmailToAdmin(claimType, prizeString, OnSent, OnFailed);
    }

    private void OnSent()
    {
        if (isDestroyed)
            return;
        if (isCashingTokens)
            PlayerPrefs.SetInt(ForceTokensCashOutController.ForceCashoutTokensKey, 1);
        LoadingScreenManager.instance?.EndLoading();
        isWaitingForResponse = false;
        OnFormSubmitSuccessCallback();
        // The local change shows at once; the server's wallet, which took the amount, follows.
        WalletController.instance?.FetchWallet();
        _successPopup?.ChangeToThisState();
        DoChecks(_input?.text ?? "");
        DebugDev.Log("email confirmed.");
        // Arms the share offer; it opens once the success popup is closed.
        SharePrice.Instance?.setInfo(prizeString, isCash);
        if (isCash && !PlayerPrefs.Store.HasKey(RedeemCashKey))
            PlayerPrefs.SetInt(RedeemCashKey, 1);
        var location = UiStateMachine.currentStateString;
        var amount = float.TryParse(prizeString, System.Globalization.NumberStyles.Float, DisplayFormat.Culture, out var parsed) ? parsed : -1f;
        if (isCashingTokens)
            AWS.Instance?.RecordEvent("Token_Cash_Out_Request", location, "", amount, Tokens);
        else
            AWS.Instance?.RecordEvent("Money_Cash_Out_Request", location, CurrencyController.instance?.currentCurrency ?? "", amount, Tokens);
    }

    private void OnFailed()
    {
        if (isDestroyed)
            return;
        LoadingScreenManager.instance?.EndLoading();
        if (_cashoutBtn is not null)
            _cashoutBtn.interactable = true;
        if (forced)
            backBtn?.SetActive(true);
        isWaitingForResponse = false;
        _failText?.gameObject.SetActive(true);
        DebugDev.Log("email send failed.");
    }

    public const string RedeemCashKey = "Redeem Cash";

    private static string CurrencySymbol() => UtilsScratch.getCurrencySymbol();
}
