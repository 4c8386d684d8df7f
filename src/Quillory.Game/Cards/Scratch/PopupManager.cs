using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The scratch screen's win popups: chooses the popup for a win, fills its amount, picks the money popup's
/// claim button, and decides whether a token bonus may be doubled after a rewarded ad.
/// </summary>
public sealed class PopupManager : Component
{
    public GameObject? _tokensPopup;

    public GameObject? _moneyPopup;

    public GameObject? _prizePopup;

    public GameObject? _doubleTokensBtn;

    /// <summary>A second tokens popup, only ever hidden here.</summary>
    public GameObject? _tokensMainPopup;

    public GameObject? _tokenBetterLuckNextTimePopup;

    public Text? _tokensText;

    public Text? _doubleTokensText;

    public Text? _moneyText;

    /// <summary>The prize popup's name of the prize.</summary>
    public Text? _prizeText;

    public GameObject? _moneyMainWinClaimButton;

    public GameObject? _moneyBonusWinClaimButton;

    /// <summary>Inclusive range of token wins for which the double button may be offered.</summary>
    public int minDoubleThreshold;

    public int maxDoubleThreshold;

    /// <summary>Pops each popup's panel (its child named "Panel") in; none shows them at once.</summary>
    public ScatchSceneAnimations? animations;

    /// <summary>Bursts and titles scaled with the prize; none shows the popups plain.</summary>
    public WinCelebration? celebration;

    /// <summary>The better-luck popup's texts, rewritten when the card's main area won.</summary>
    public Text? _betterLuckTitle;

    public Text? _betterLuckMessage;

    public Text? _betterLuckCaption;

    /// <summary>The card being finished won its main area: an empty bonus must not read as a loss.</summary>
    public bool cardWon;

    /// <summary>Whether a rewarded ad can be shown now; the ad facade unless a test says otherwise.</summary>
    public Func<bool> isRewardedAdReady = static () => AdController.Instance?.IsRewardedAdReady() ?? false;

    /// <summary>The popup shown last was for a bonus-area win.</summary>
    public bool showingBonus { get; private set; }

    public void ShowPopup(TypeofWin popupType, string textToDisplay, bool isBonus)
    {
        ArgumentNullException.ThrowIfNull(textToDisplay);
        _doubleTokensBtn?.SetActive(false);
        DebugDev.Log("Opening Popup");
        showingBonus = isBonus;
        switch (popupType)
        {
            case TypeofWin.RealMoney:
                if (_moneyText is not null)
                    _moneyText.text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", UtilsScratch.getCurrencySymbol(), textToDisplay);
                Show(_moneyPopup);
                _moneyMainWinClaimButton?.SetActive(!isBonus);
                _moneyBonusWinClaimButton?.SetActive(isBonus);
                celebration?.Celebrate(CelebrationTier.Money);
                break;
            case TypeofWin.IRLPrize:
                if (_prizeText is not null)
                    _prizeText.text = textToDisplay;
                Show(_prizePopup);
                celebration?.Celebrate(CelebrationTier.Jackpot);
                break;
            case TypeofWin.InGameCurrency:
                ShowTokens(textToDisplay, isBonus);
                break;
        }
    }

    /// <summary>Hides the win popups and the double button (not the better-luck popup).</summary>
    public void HidePopups()
    {
        _doubleTokensBtn?.SetActive(false);
        _tokensPopup?.SetActive(false);
        _tokensMainPopup?.SetActive(false);
        _moneyPopup?.SetActive(false);
        _prizePopup?.SetActive(false);
    }

    public void HideBetterLuck() => _tokenBetterLuckNextTimePopup?.SetActive(false);

    public void setThresholds(int min, int max)
    {
        minDoubleThreshold = min;
        maxDoubleThreshold = max;
    }

    /// <summary>A collect button: a bonus win is collected and ends the card; a main win only closes its popup.</summary>
    public void Collect()
    {
        if (showingBonus)
            ScratchManager.instance?.FinishedBtn(false);
        else
            HidePopups();
    }

    protected override void OnEnable()
    {
        if (CardsManager.Instance is { } deck)
        {
            deck.GetValuesForDoubleAd(out var min, out var max);
            setThresholds(min, max);
        }
    }

    private void ShowTokens(string textToDisplay, bool isBonus)
    {
        if (!int.TryParse(textToDisplay.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            DebugDev.LogError("not a whole token amount: " + textToDisplay, this);
        if (amount <= 0)
        {
            ShowBetterLuck();
            return;
        }
        if (_tokensText is not null)
            _tokensText.text = textToDisplay;
        var canDouble = isBonus
            && amount >= minDoubleThreshold && amount <= maxDoubleThreshold
            && !ScratchManager.supercard
            && isRewardedAdReady();
        if (canDouble && _doubleTokensText is not null)
            _doubleTokensText.text = "Watch an ad for " + DisplayFormat.Count(2L * amount);
        _doubleTokensBtn?.SetActive(canDouble);
        _doubleTokensText?.gameObject.SetActive(canDouble);
        Show(_tokensPopup);
        celebration?.Celebrate(WinCelebration.TierFor(TypeofWin.InGameCurrency, amount));
    }

    private void ShowBetterLuck()
    {
        if (_betterLuckTitle is not null)
            _betterLuckTitle.text = cardWon ? "WELL DONE!" : "SO CLOSE!";
        if (_betterLuckMessage is not null)
            _betterLuckMessage.text = cardWon ? "Your prize is yours" : "Better luck next time";
        if (_betterLuckCaption is not null)
            _betterLuckCaption.text = cardWon ? "No bonus on this card this time." : "The next card could be the one.";
        Show(_tokenBetterLuckNextTimePopup);
    }

    private void Show(GameObject? popup)
    {
        if (popup is null)
            return;
        popup.SetActive(true);
        SoundsController.instance?.Play(GameSound.Whoosh, 0.7f);
        if (animations is not null && popup.Find("Panel") is { } panel)
            animations.Pop(panel);
    }
}
