using Orlix;
using System.Collections;
using System.Globalization;
using EventCallbacks;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The seven-day login streak: once the game is ready it asks the backend (which pays once per server day) and shows
/// the popup with the days reached, today's tile unlocking and a claim button that applies the server's balance. The
/// popup shows once per server day on this device.
/// </summary>
public sealed class DailyRewards : Component
{
    public const string DefaultLambda = "Quillory-live-DailyRewards";

    /// <summary>The stored server day (yyyy-MM-dd) whose popup was shown.</summary>
    public const string ShownDayKey = "DailyRewardShownDay";

    public IntVar? _tokens;
    public StateMachine? _stateMachinePopups;
    public State? _dailyRewardsPopup;
    public GameObject? _daysContainer;
    public Button? _claimButton;
    public Text? _claimNumber;
    public GameObject? _claim;
    public DailyRewardResponse? response;
    public bool loaded;
    /// <summary>The rewards shown for days 1 to 7.</summary>
    public static readonly int[] DefaultRewards = [1000, 5000, 10000, 15000, 20000, 50000, 100000];

    public int[] dailyRewards = [.. DefaultRewards];
    public string GetDailyRewardLambda = DefaultLambda;

    /// <summary>The player's login; set by the scene.</summary>
    public IFacebookAccount? account;

    /// <summary>The money balance, which the claim's wallet event carries unchanged.</summary>
    public Func<float> currentMoney = static () => 0f;

    /// <summary>Today by the server's clock.</summary>
    public Func<DateTime> serverToday = static () => (CurrentTime.Instance?.GetCurrentTime() ?? DateTime.UtcNow).Date;

    /// <summary>Finds the popup machine when it was not given at set-up.</summary>
    public Func<StateMachine?>? machineLookup;

    private bool _claiming;
    private bool _showAnyway;

    private static readonly Quillory.Engine.Hosting.WorldLocal<DailyRewards?> InstanceSlot = new();

    /// <summary>The scene's daily rewards, if any.</summary>
    public static DailyRewards? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Asks now and shows the popup whatever the player's history and whether it was shown today.</summary>
    public void ShowAnyway()
    {
        _showAnyway = true;
        CheckDailyRewards();
    }

    private StateMachine? Machine => _stateMachinePopups ??= machineLookup?.Invoke();

    protected override void Awake()
    {
        Instance = this;
        loaded = false;
        LoadingSequence.OnGameReady.Add(CheckSoon);
    }

    /// <summary>Once the game is ready, a moment after its first fetches.</summary>
    public float checkDelaySeconds = 1f;

    private void CheckSoon() => StartCoroutine(CheckAfterDelay());

    private IEnumerator CheckAfterDelay()
    {
        yield return new WaitForSecondsRealtime(checkDelaySeconds);
        CheckDailyRewards();
    }

    protected override void OnDestroy()
    {
        LoadingSequence.OnGameReady.Remove(CheckSoon);
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void CheckDailyRewards()
    {
        // A new player's first session belongs to the guided first card; the streak starts once that is done.
        if (AWS.Instance is not { } aws || (!OnBoardingController.HasCompletedOnboarding && !_showAnyway))
            return;
        // The server pays once a day and answers the same day again later: one ask a day is enough.
        if (PlayerPrefs.GetString(ShownDayKey, "") == Today() && !_showAnyway)
            return;
        aws.CallLambdaFunctionWithTypedCallback<DailyRewardResponse>(GetDailyRewardLambda, new DailyRewardRequest { FBid = account?.FBid ?? "" }, OnGetDailyRewardReturned);
    }

    public void OnGetDailyRewardReturned(string? err, DailyRewardResponse serverResponse)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(err))
        {
            DebugDev.Log("Daily reward returned with error: " + err);
            return;
        }
        // The server pays once a day and answers the same day again later: the popup is for the first answer.
        var day = Today();
        if (PlayerPrefs.GetString(ShownDayKey, "") == day && !_showAnyway)
            return;
        PlayerPrefs.SetString(ShownDayKey, day);
        response = serverResponse;
        StartCoroutine(Popup());
    }

    private string Today() => serverToday().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The streak day clamped to the seven tiles: an answer outside them shows its nearest day.</summary>
    public int Day => Math.Clamp(response?.consecutiveDays ?? 1, 1, dailyRewards.Length);

    private IEnumerator Popup()
    {
        var today = Day;
        for (var day = 1; day <= 7; day++)
            Marker(day)?.SetActive(false);
        if (_claimButton is not null)
            _claimButton.interactable = false;
        _claim?.SetActive(false);
        for (var day = 1; day < today; day++)
            Marker(day)?.SetActive(true);
        while (Machine?.currentState is not null)
            yield return new WaitForSeconds(0.3f);
        _dailyRewardsPopup?.ChangeToThisState();
        yield return new WaitForSeconds(0.5f);
        if (Marker(today) is { } marker)
        {
            marker.SetActive(true);
            marker.transform.localScale = new System.Numerics.Vector3(0.2f);
            Quillory.Engine.Tweening.TweenTargets.DOScale(marker.transform, 1f, 0.45f).SetEase(Quillory.Engine.Tweening.Ease.OutBack);
        }
        yield return new WaitForSeconds(1f);
        if (_claimButton is not null)
            _claimButton.interactable = true;
    }

    private GameObject? Marker(int day) => _daysContainer?.Find("Day" + day.ToString(CultureInfo.InvariantCulture) + "/Unlocked");

    public void claimReward()
    {
        if (response is null || _claiming)
            return;
        _claiming = true;
        StartCoroutine(Claim(response));
    }

    private IEnumerator Claim(DailyRewardResponse answer)
    {
        if (_claimNumber is not null)
            _claimNumber.text = "+" + dailyRewards[Day - 1].ToString(CultureInfo.InvariantCulture);
        _claim?.SetActive(true);
        yield return new WaitForSeconds(0.7f);
        new WalletAmountsChangedEvent(answer.coins, currentMoney()).FireEvent();
        Machine?.Exit(false);
        _claiming = false;
    }
}
