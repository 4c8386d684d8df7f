using Orlix;
using System.Collections;
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// Asks the backend for the piggy bank's value a few minutes after the player is known, lets the player open the bank
/// once it is worth collecting, and collects or declines it. Every path ends by starting the next timer, so the bank
/// comes back for the rest of the run.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "When the bank is looked at is pacing only.")]
public sealed class PiggyBankController : Component
{
    public const string ValueFunction = "Quillory-live-getNewPiggyBankValue";
    public const string CollectFunction = "Quillory-live-CollectPiggyBankTokens";
    public const int MinimumValue = 1000;

    private static readonly WorldLocal<PiggyBankController?> InstanceSlot = new();
    public static PiggyBankController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public PiggyBankButton? _bankButton;
    public string _getBankValueFunction = ValueFunction;
    public string _collectBankFunction = CollectFunction;
    public Button? showBankPopupBtn;
    public int currentBankValue;
    public bool recievedValueFromServer;

    /// <summary>The player's login; set by the scene.</summary>
    public IFacebookAccount? account;

    /// <summary>The whole minutes drawn from for each wait.</summary>
    public int[] waitMinutes = [3, 4, 5];

    public Random random = Random.Shared;

    /// <summary>Shows the bank's value once it is known; set by the scene.</summary>
    public Action<int>? valueShown;

    private Coroutine? _timer;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        Instance = this;
        SetPressable(false);
        account?.OnInitComplete.Add(StartNewTimer);
    }

    protected override void OnDestroy()
    {
        account?.OnInitComplete.Remove(StartNewTimer);
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void StartNewTimer()
    {
        if (PiggyBankButton.isPlayingAnimation)
            return;
        if (_timer is not null)
            StopCoroutine(_timer);
        _timer = StartCoroutine(WaitThenAsk());
    }

    private IEnumerator WaitThenAsk()
    {
        var minutes = waitMinutes.Length > 0 ? waitMinutes[random.Next(waitMinutes.Length)] : 3;
        yield return new WaitForSecondsRealtime(minutes * 60f);
        _timer = null;
        DebugDev.Log("Timer Started");
        AdController.Instance?.RequestRewardedAd();
        RequestValue();
    }

    /// <summary>Asks for the value at once.</summary>
    public void DEBUG_RequestTokenValue() => RequestValue();

    private void RequestValue()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to ask for the bank's value");
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<PiggyBankValue>(_getBankValueFunction, new JustFbid { FBid = account?.FBid ?? "" }, (error, answer) =>
        {
            if (isDestroyed)
                return;
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("Piggy bank value failed: " + error);
                StartNewTimer();
                return;
            }
            currentBankValue = answer.bankAmount;
            recievedValueFromServer = true;
            // A bank below the minimum cannot be collected: it is looked at again later.
            SetPressable(currentBankValue >= MinimumValue);
            valueShown?.Invoke(GetBankValue());
            if (currentBankValue < MinimumValue)
                StartNewTimer();
        });
    }

    public int GetBankValue()
    {
        if (currentBankValue >= MinimumValue)
            return currentBankValue;
        DebugDev.LogError("Bank value requested before lambda");
        return 0;
    }

    public void CollectBankTokens()
    {
        if (AWS.Instance is not { } aws)
            return;
        var request = new BankCollectObject { FBid = account?.FBid ?? "", bankAmount = currentBankValue, tokenProcess = "collect" };
        SetPressable(false);
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(_collectBankFunction, request, (error, answer) =>
        {
            if (isDestroyed)
                return;
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError("Piggy bank collect failed: " + error);
                SetPressable(recievedValueFromServer && currentBankValue >= MinimumValue);
                StartNewTimer();
                return;
            }
            currentBankValue = 0;
            recievedValueFromServer = false;
            new WalletAmountsChangedEvent(answer.coins, answer.money).FireEvent();
            StartNewTimer();
        });
    }

    public void DeclineBankTokens()
    {
        if (recievedValueFromServer && AWS.Instance is { } aws)
            aws.CallLambdaFunctionWithoutCallback(_collectBankFunction, new BankCollectObject { FBid = account?.FBid ?? "", bankAmount = currentBankValue, tokenProcess = "decline" });
        currentBankValue = 0;
        recievedValueFromServer = false;
        SetPressable(false);
        StartNewTimer();
    }

    /// <summary>The bank smash paid the bank: this copy of it is spent.</summary>
    public void BankPaidElsewhere()
    {
        currentBankValue = 0;
        recievedValueFromServer = false;
        SetPressable(false);
    }

    private void SetPressable(bool pressable)
    {
        if (showBankPopupBtn is not null)
            showBankPopupBtn.interactable = pressable;
    }
}
