using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// The single holder of the shown balances. It takes the server's wallet once the player is known and
/// afterwards changes the balances only when a wallet event brings new totals.
/// </summary>
public sealed class WalletController : Component
{
    public const string DefaultGetWalletFunctionName = "Quillory-live-getWallet";

    public const string FetchErrorPrefix = "Card claim returned with error: ";

    private static readonly WorldLocal<Notification> OnWalletFetchedSlot = new(static () => new Notification());
    /// <summary>
    /// Raised after the server's wallet was applied silently, so that displays which are already showing can
    /// rewrite their labels without counting up.
    /// </summary>
    public static Notification OnWalletFetched => OnWalletFetchedSlot.Value;

    /// <summary>The token balance every token display listens to; set by the scene.</summary>
    public IntVar? _tokens;

    /// <summary>The money balance every money display listens to; set by the scene.</summary>
    public FloatVars? _money;

    public string GetWalletFunctionName = DefaultGetWalletFunctionName;

    /// <summary>The player's login: whose wallet is fetched, and the moment it is known.</summary>
    public IFacebookAccount _fbManager = FacebookManager.Account;

    private bool _registered;

    private static readonly WorldLocal<WalletController?> InstanceSlot = new();
    public static WalletController? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public int getTokenValue() => _tokens?.Value ?? 0;

    public float getMoneyValue() => _money?.Value ?? 0f;

    /// <summary>Asks the server for both balances and applies them without notifying the displays.</summary>
    public void FetchWallet()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError(FetchErrorPrefix + "no cloud client", this);
            return;
        }
        var request = new CardsStateRequest { FBid = _fbManager.FBid, newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(GetWalletFunctionName, request, OnWalletReceived);
    }

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        _registered = true;
        _fbManager.OnInitComplete.Add(FetchWallet);
        WalletAmountsChangedEvent.RegisterListener(OnWalletChanged);
        WalletAmountsChangedWithoutDelegateEvent.RegisterListener(OnWalletChangedSilently);
        WalletAmountsChangedEventWithDoubleDisplayValue.RegisterListener(OnWalletChangedDoubled);
    }

    protected override void OnDestroy()
    {
        if (!_registered)
            return;
        _fbManager.OnInitComplete.Remove(FetchWallet);
        WalletAmountsChangedEvent.UnregisterListener(OnWalletChanged);
        WalletAmountsChangedWithoutDelegateEvent.UnregisterListener(OnWalletChangedSilently);
        WalletAmountsChangedEventWithDoubleDisplayValue.UnregisterListener(OnWalletChangedDoubled);
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void OnWalletReceived(string? error, WalletAndTotalCardsPlayed wallet)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError(FetchErrorPrefix + error);
            return;
        }
        // The first showing of the balances must not count up from zero.
        _money?.ChangeValueWithoutDelegate(wallet.money);
        _tokens?.ChangeValueWithoutDelegate(wallet.coins);
        OnWalletFetched.Raise();
    }

    private void OnWalletChanged(WalletAmountsChangedEvent info)
    {
        if (_tokens is not null)
            _tokens.Value = info.tokens;
        if (_money is not null)
            _money.Value = info.money;
    }

    private void OnWalletChangedSilently(WalletAmountsChangedWithoutDelegateEvent info)
    {
        _tokens?.ChangeValueWithoutDelegate(info.tokens);
        _money?.ChangeValueWithoutDelegate(info.money);
    }

    private void OnWalletChangedDoubled(WalletAmountsChangedEventWithDoubleDisplayValue info)
    {
        _tokens?.ChangeValueWithDoubleDelegate(info.tokens);
        _money?.ChangeValueWithDoubleDelegate(info.money);
    }
}
