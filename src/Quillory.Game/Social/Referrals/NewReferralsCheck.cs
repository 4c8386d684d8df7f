using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// At every start asks the backend whether people redeemed the player's referral code; when rewards were
/// paid, applies the new wallet and shows the reward popup once. It never holds back loading.
/// </summary>
public sealed class NewReferralsCheck : Component
{
    public const string RedemptionsFunctionName = "Quillory-live-getRedemptions";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>Set when the component is created and again when the answer arrives; cleared when it is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<NewReferralsCheck?> InstanceSlot = new();
    public static NewReferralsCheck? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The referral reward popup.</summary>
    public State? _claimReferal;

    /// <summary>The rewards have been shown, or there were none.</summary>
    public bool _IsClaimed;

    /// <summary>The answer whose rewards wait for the popup.</summary>
    public ReferalCodeResponse? _savedResponse;

    protected override void Awake()
    {
        if (Instance is { isDestroyed: false } && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        StartupNotifications.OnUserInitChecksComplete.Add(CheckInviteCodeWasUsed);
        IsDone = true;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(CheckInviteCodeWasUsed);
        Instance = null;
        IsDone = false;
        _IsClaimed = false;
    }

    /// <summary>Asks the backend for new redemptions of the player's code.</summary>
    public void CheckInviteCodeWasUsed()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("code_ Fail: no cloud client", this);
            return;
        }
        var request = new ReferalCodeMessage { RefererUID = aws._fbManager?.FBid ?? "" };
        aws.CallLambdaFunctionWithTypedCallback<ReferalCodeResponse>(RedemptionsFunctionName, request, OnRedemptionsReceived);
    }

    /// <summary>Applies the kept rewards and shows the popup, once; nothing when there are none.</summary>
    public void LaunchPopup()
    {
        if (_IsClaimed || _savedResponse is null)
            return;
        new WalletAmountsChangedEvent(_savedResponse.coins, _savedResponse.money).FireEvent();
        _claimReferal?.ChangeToThisState();
        _IsClaimed = true;
    }

    private void OnRedemptionsReceived(string? error, ReferalCodeResponse answer)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("code_ Fail");
        }
        else if (answer.UnclaimedRewardCount <= 0)
        {
            _IsClaimed = true;
        }
        else
        {
            _savedResponse = answer;
            LaunchPopup();
        }
        IsDone = true;
    }
}
