using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Asks the server to double a card's token bonus after the player watched a rewarded ad, and shows the
/// server's new totals.
/// </summary>
public sealed class DoubleTokens : Component
{
    public const string DefaultDoubleTokensFunctionName = "Quillory-dev-DoubleTokens";

    public const string ErrorPrefix = "Cards played claim returned with error: ";

    /// <summary>The last card passed in.</summary>
    public string card = "";

    /// <summary>Where the reward coin flies; remembered for the animation, not sent.</summary>
    public MovementEnd AnimTarget;

    public string DoubleTokensFunctionName = DefaultDoubleTokensFunctionName;

    /// <summary>The player's login: whose card is doubled.</summary>
    public IFacebookAccount _fbManager = FacebookManager.Account;

    /// <summary>The card being scratched (the scratch play's current card); none outside a card.</summary>
    public Func<Card_new?> currentCard = static () => null;

    private static readonly WorldLocal<DoubleTokens?> InstanceSlot = new();
    public static DoubleTokens? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public void TryDoubleTokens(string cardName, MovementEnd animTarget)
    {
        card = cardName;
        AnimTarget = animTarget;
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError(ErrorPrefix + "no cloud client", this);
            return;
        }
        var request = new DoubleTokensRequest { FBid = _fbManager.FBid, cardName = cardName };
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(DoubleTokensFunctionName, request, OnDoubled, rewardPlacement: RewardedPlacements.DoubleTokens);
    }

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void OnDoubled(string? error, WalletAndTotalCardsPlayed wallet)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError(ErrorPrefix + error);
            return;
        }
        new WalletAmountsChangedEvent(wallet.coins, wallet.money).FireEvent();
        var bonus = currentCard() is { } played ? played.bonusTokens : -1;
        AWS.Instance?.RecordEvent("Double_Tokens_Collected", UiStateMachine.currentStateString, "", bonus, -1);
    }
}
