/*
 * Takes one referral code at a time from the input to the cloud function and back to the screen.
 * SubmitCode raises hasSubmittedCode, shows an overlay, starts a time limit and sends the claim.
 * The wait ends in TimeLimit or OnAnswer, and both remove the overlay and lower the flag. A
 * refusal shows its reason and tints the input, while a success fills the popup and parks the new
 * balances in walletAmountsChangedEvent. OnPopupClosed has to be called when that popup closes, as
 * nothing else here fires the event.
 */
using System.Collections;
using System.Globalization;
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// The code entry: sends the typed referral code to the server, shows its refusal word for word or the reward
/// in a popup, and applies the new wallet only once that popup closes.
/// </summary>
public sealed class UseCode : Component
{
    public const string FunctionName = "Framework-Codes";
    public const string ConnectionError = "Connection error, please try again later";

    /// <summary>Scaled seconds an answer may take before the player may submit again.</summary>
    public const float TimeLimitSeconds = 30f;

    public InputField? inputCode;

    /// <summary>The input's background after a refusal.</summary>
    public Color redInput = ScenePalette.Coral;

    public Image? inputBackground;

    public Text? invalidReason;

    public Button? submitBtn;

    public GameObject? syncScreenPrefab;

    public GameObject? validPopup;

    public Text? _rewardText;

    public Text? _messageText;

    public Image? _rewardIcon;

    public Sprite? _tokenSprite;

    /// <summary>
    /// True from a submission until its answer or the time limit; meanwhile SubmitCode returns at
    /// once, so a second press sends nothing.
    /// </summary>
    public bool hasSubmittedCode;

    public string code = "";

    /// <summary>
    /// Holds the balances between a successful answer and the closing of the popup; null when
    /// nothing waits to be announced.
    /// </summary>
    public WalletAmountsChangedEvent? walletAmountsChangedEvent;

    public GameObject? ActiveSyncScreen;

    private Coroutine? _timeLimit;

    /// <summary>
    /// The background colour found in Awake, which OnEnable puts back after a refusal has tinted
    /// the input.
    /// </summary>
    private Color _plainInput = ScenePalette.Ink;

    /// <summary>The request record of the code function.</summary>
    public sealed class CodeClaim
    {
        public string code = "";

        public string UID = "";

        public string gameName = "";
    }

    /// <summary>The code function's answer: the new wallet, the rewards and a message for the player.</summary>
    public sealed class ReferralResponse
    {
        public int coins;

        public float money;

        public List<Reward> rewards = [];

        public string message = "";
    }

    public sealed class Reward
    {
        public string rewardAmount = "";

        /// <summary>
        /// "money" or "tokens" selects the popup's icon; another value leaves the icon as it was.
        /// </summary>
        public string rewardType = "";
    }

    protected override void Awake()
    {
        if (inputBackground is not null)
            _plainInput = inputBackground.color;
    }

    protected override void OnEnable()
    {
        inputCode?.SetTextWithoutNotify("");
        invalidReason?.gameObject.SetActive(false);
        if (submitBtn is not null)
            submitBtn.interactable = true;
        if (inputBackground is not null)
            inputBackground.color = _plainInput;
    }

    public void SubmitCode()
    {
        if (hasSubmittedCode)
            return;
        // Checked before the flag goes up: returning after that would leave the entry locked, with
        // no answer or time limit to free it.
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to send the code with", this);
            return;
        }
        hasSubmittedCode = true;
        invalidReason?.gameObject.SetActive(false);
        code = (inputCode?.text ?? "").Trim();
        if (syncScreenPrefab is not null)
        {
            ActiveSyncScreen = Instantiate(syncScreenPrefab, gameObject);
            ActiveSyncScreen.SetActive(true);
        }
        // Started before the call, so that even an immediate answer finds a limit to stop.
        _timeLimit = StartCoroutine(TimeLimit());
        var claim = new CodeClaim { code = code, UID = aws._fbManager?.FBid ?? "", gameName = "quillory" };
        aws.CallLambdaFunctionWithTypedCallback<ReferralResponse>(FunctionName, claim, OnAnswer);
    }

    /// <summary>The success popup closed: only now does the wallet show the reward.</summary>
    public void OnPopupClosed()
    {
        validPopup?.SetActive(false);
        // The field is emptied before the event fires, so closing twice, or a listener that closes
        // again, can't announce the same balances twice.
        var kept = walletAmountsChangedEvent;
        walletAmountsChangedEvent = null;
        kept?.FireEvent();
    }

    private IEnumerator TimeLimit()
    {
        yield return new WaitForSeconds(TimeLimitSeconds);
        // Forgotten here so that OnAnswer doesn't try to stop a coroutine that has already run
        // out.
        _timeLimit = null;
        RemoveOverlay();
        ShowReason(ConnectionError);
        hasSubmittedCode = false;
    }

    private void OnAnswer(string? error, ReferralResponse answer)
    {
        if (isDestroyed)
            return;
        if (_timeLimit is not null)
        {
            StopCoroutine(_timeLimit);
            _timeLimit = null;
        }
        RemoveOverlay();
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("Failed Running");
            if (submitBtn is not null)
                submitBtn.interactable = true;
            ShowReason(error);
            if (inputBackground is not null)
                inputBackground.color = redInput;
            hasSubmittedCode = false;
            return;
        }
        if (_rewardText is not null)
            _rewardText.text = "";
        if (_messageText is not null)
            _messageText.text = "";
        // Just the first reward is shown; a null or empty list gives null, which leaves the icon
        // unchanged and makes the amount 0.
        var first = answer.rewards?.FirstOrDefault();
        if (_rewardIcon is not null)
        {
            if (first?.rewardType == "money")
                _rewardIcon.sprite = CurrencyController.instance?.getCurrencyIcon();
            else if (first?.rewardType == "tokens")
                _rewardIcon.sprite = _tokenSprite ?? DownloadImages.GetSpriteByName("token") ?? _rewardIcon.sprite;
        }
        // "1500" gives 1500, displayed as 1,500 in an English culture; "12.5", "1,500" and a
        // missing reward fail to parse and give 0.
        var amount = int.TryParse(first?.rewardAmount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        if (_rewardText is not null)
            _rewardText.text = amount.ToString("N0", CultureInfo.CurrentCulture);
        if (_messageText is not null)
            _messageText.text = answer.message ?? "";
        DebugDev.Log("code Success");
        // These are whole balances, not the amounts won, and are kept unfired so that the wallet
        // doesn't change behind the popup.
        walletAmountsChangedEvent = new WalletAmountsChangedEvent(answer.coins, answer.money);
        inputCode?.SetTextWithoutNotify("");
        if (submitBtn is not null)
            submitBtn.interactable = true;
        validPopup?.SetActive(true);
        hasSubmittedCode = false;
    }

    private void ShowReason(string reason)
    {
        if (invalidReason is null)
            return;
        invalidReason.text = reason;
        invalidReason.gameObject.SetActive(true);
    }

    private void RemoveOverlay()
    {
        if (ActiveSyncScreen is { isDestroyed: false })
            Destroy(ActiveSyncScreen);
        ActiveSyncScreen = null;
    }
}
