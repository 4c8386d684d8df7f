/*
 * Decides once per install whether the token exchange may open by itself, then opens it on
 * qualifying balances. Start picks one of two handlers for the ready notification: the first
 * check, which stores a verdict of 0 or 1, or a check against the verdict already stored. Wallet
 * events share that verdict through Check, so they open nothing while it is −1 or 0.
 */
using EventCallbacks;
using Orlix;
using Quillory.Engine;

/// <summary>
/// Opens the token exchange popup whenever the player holds 5,000,000 tokens or more, unless the player already
/// held them at the very first check: such a player is never pushed into the exchange until one is made.
/// </summary>
public sealed class ForceTokensCashOutController : Component
{
    public const string ForceCashoutTokensKey = "forceCashoutTokens";

    public IntVar? _tokens;

    public State? _popup;

    /// <summary>−1 until the first check, then 0 or 1 as stored.</summary>
    public int forceCashout = -1;

    public Notification? gameReady;

    private Action? _startCheck;

    /// <summary>
    /// Start and OnDestroy both resolve this, so gameReady must not change in between or Remove
    /// misses the notification Add used.
    /// </summary>
    private Notification Ready => gameReady ?? LoadingSequence.OnGameReady;

    protected override void Start()
    {
        if (PlayerPrefs.Store.HasKey(ForceCashoutTokensKey))
        {
            // RedeemForm writes 1 under this key after a successful token claim, so a stored 0 can
            // change between runs.
            forceCashout = PlayerPrefs.GetInt(ForceCashoutTokensKey);
            _startCheck = checkIfShowAtStart;
        }
        else
        {
            _startCheck = checkIfNotShowingCashout;
        }
        Ready.Add(_startCheck);
        WalletAmountsChangedEvent.RegisterListener(OnWalletChanged);
        WalletAmountsChangedWithoutDelegateEvent.RegisterListener(OnWalletChangedSilently);
        WalletAmountsChangedEventWithDoubleDisplayValue.RegisterListener(OnWalletChangedDoubled);
    }

    protected override void OnDestroy()
    {
        // A null handler means Start never ran, so nothing was registered.
        if (_startCheck is null)
            return;
        Ready.Remove(_startCheck);
        WalletAmountsChangedEvent.UnregisterListener(OnWalletChanged);
        WalletAmountsChangedWithoutDelegateEvent.UnregisterListener(OnWalletChangedSilently);
        WalletAmountsChangedEventWithDoubleDisplayValue.UnregisterListener(OnWalletChangedDoubled);
    }

    private int Tokens => _tokens?.Value ?? 0;

    public void checkIfNotShowingCashout()
    {
        // With a threshold of 5,000,000, a balance of 4,999,999 stores 1 and 5,000,000 stores 0.
        forceCashout = Tokens < CashoutAmounts.TokensPerExchange ? 1 : 0;
        PlayerPrefs.SetInt(ForceCashoutTokensKey, forceCashout);
        // Unsubscribes so a repeated ready notification cannot overwrite the verdict.
        if (_startCheck is not null)
            Ready.Remove(_startCheck);
    }

    public void checkIfShowAtStart()
    {
        if (forceCashout == 1 && Tokens >= CashoutAmounts.TokensPerExchange)
            _popup?.ChangeToThisState();
    }

    private void OnWalletChanged(WalletAmountsChangedEvent e) => Check(e.tokens);

    private void OnWalletChangedSilently(WalletAmountsChangedWithoutDelegateEvent e) => Check(e.tokens);

    private void OnWalletChangedDoubled(WalletAmountsChangedEventWithDoubleDisplayValue e) => Check(e.tokens);

    /// <summary>
    /// Tests the amount carried by the event, not _tokens.
    /// </summary>
    private void Check(long tokens)
    {
        DebugDev.Log("forceCashout =" + forceCashout);
        if (forceCashout == 1 && tokens >= CashoutAmounts.TokensPerExchange)
            _popup?.ChangeToThisState();
    }
}
