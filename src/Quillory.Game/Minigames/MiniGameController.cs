using System.Collections;
using System.Text.Json;
using Quillory.Engine;
using EventCallbacks;
using Quillory.Engine.Hosting;

namespace Orlix.Minigames;

/// <summary>
/// The one minigame controller of the main scene: connects the configured triggers to their components, asks the
/// server whether a minigame may be offered, launches one minigame at a time from its template and pays what it won.
/// A collect whose answer fails is sent again with its offer id (the server pays an offer once), and the player is
/// told when it still fails.
/// </summary>
public sealed class MiniGameController : Component
{
    public const string DefaultFunction = "Quillory-live-Minigames";


    public const string CollectFailedMessage = "Your minigame reward couldn't be collected just now.\nPlease check your connection.";

    private static readonly WorldLocal<Notification> StartedSlot = new(static () => new Notification());
    private static readonly WorldLocal<Notification> CompleteSlot = new(static () => new Notification());

    /// <summary>Raised when a minigame is launched.</summary>
    public static Notification MiniGameStarted => StartedSlot.Value;

    /// <summary>Raised when a minigame is closed, paid or not.</summary>
    public static Notification MiniGameComplete => CompleteSlot.Value;

    private static readonly WorldLocal<MiniGameController?> InstanceSlot = new();

    /// <summary>The scene's controller, if any.</summary>
    public static MiniGameController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public List<MiniGameTrigger> _miniGameTriggers = [];
    public List<GameObject> _miniGames = [];
    public string lambdaFunction = DefaultFunction;
    public GameObject? _popupsContainer;
    public MiniGamesAndTriggers? _minigameSettings;
    public GameObject? _activeMiniGame;

    /// <summary>The player's login, whose id the requests name; the live account's when not set.</summary>
    public IFacebookAccount? account;

    private string PlayerId => account?.FBid ?? FacebookManager.FBid;

    /// <summary>Seconds before each resend of a collect that failed.</summary>
    public float[] collectRetryDelays = [2f, 5f];

    /// <summary>Shown when a collect failed for good; set by the scene.</summary>
    public Action<string>? tellPlayer;

    private readonly List<MiniGameTrigger> _triggersAwaitingInfo = [];

    // One per minigame: a bank's amount must not be paid as another game's win.
    private readonly Dictionary<string, int> _winValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _offerIds = new(StringComparer.Ordinal);

    public IReadOnlyList<MiniGameTrigger> TriggersAwaitingInfo => _triggersAwaitingInfo;

    /// <summary>The last positive amount the server gave for that minigame; 0 before any.</summary>
    public int WinValueOf(string miniGameName) => _winValues.GetValueOrDefault(miniGameName);

    public void SetWinValue(string miniGameName, int value) => _winValues[miniGameName] = value;

    /// <summary>The offer the last "get" of that minigame opened; empty before any.</summary>
    public string OfferIdOf(string miniGameName) => _offerIds.GetValueOrDefault(miniGameName, "");

    protected override void Awake()
    {
        Instance = this;
        GameSettings.GrabbedSettings.Add(GrabSettingsAndInit);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
        GameSettings.GrabbedSettings.Remove(GrabSettingsAndInit);
        _triggersAwaitingInfo.Clear();
    }

    public void GrabSettingsAndInit()
    {
        _minigameSettings = Read(GameSettings.gameSettings.features);
        foreach (var trigger in _minigameSettings.triggers)
        {
            var component = _miniGameTriggers.FirstOrDefault(t => t.GetTriggerName() == trigger.name);
            component?.Init(this, trigger);
        }
    }

    private static MiniGamesAndTriggers Read(JsonElement? features)
    {
        if (features is not { ValueKind: JsonValueKind.Object } element)
            return new MiniGamesAndTriggers();
        try
        {
            return element.Deserialize<MiniGamesAndTriggers>(CloudJson.Options) ?? new MiniGamesAndTriggers();
        }
        catch (JsonException e)
        {
            DebugDev.LogError("Minigame settings could not be read: " + e.Message);
            return new MiniGamesAndTriggers();
        }
    }

    public void GetMiniGameInstanceInfo(MiniGameTrigger triggerAwaitingResponse)
    {
        ArgumentNullException.ThrowIfNull(triggerAwaitingResponse);
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to ask about minigame " + triggerAwaitingResponse.MiniGameLoadName);
            return;
        }
        var request = new GetPayload { UID = PlayerId, minigameName = triggerAwaitingResponse.MiniGameLoadName };
        _triggersAwaitingInfo.Add(triggerAwaitingResponse);
        aws.CallLambdaFunctionWithTypedCallback<GetMiniGameReturnObject>(lambdaFunction, request, (error, answer) => OnGetAnswer(request.minigameName, error, answer));
    }

    private void OnGetAnswer(string asked, string? error, GetMiniGameReturnObject answer)
    {
        if (isDestroyed)
            return;
        // The entry goes whatever the answer, so a trigger that asks again is matched to its own answer.
        var name = string.IsNullOrEmpty(error) ? answer.miniGameName : asked;
        var index = _triggersAwaitingInfo.FindIndex(t => t.MiniGameLoadName == name);
        var trigger = index >= 0 ? _triggersAwaitingInfo[index] : null;
        if (index >= 0)
            _triggersAwaitingInfo.RemoveAt(index);
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.Log("Minigame get for " + asked + " returned with error: " + error);
            return;
        }
        if (answer.bankAmount > 0)
            _winValues[answer.miniGameName] = answer.bankAmount;
        if (!string.IsNullOrEmpty(answer.offerId))
            _offerIds[answer.miniGameName] = answer.offerId;
        trigger?.returnGetFunction(answer.canPlay);
    }

    public void LaunchMiniGame(string miniGameName)
    {
        var template = _miniGames.FirstOrDefault(t => t.GetComponent<MiniGame>() is { } game && game._miniGameName == miniGameName);
        if (template is null)
        {
            DebugDev.LogError("Trying to launch minigame : " + miniGameName + ", game does not exist");
            return;
        }
        if (_activeMiniGame is { isDestroyed: false } running)
            Destroy(running);
        AdController.Instance?.RequestRewardedAd();
        var copy = Instantiate(template, _popupsContainer ?? gameObject);
        copy.transform.localPosition = default;
        copy.SetActive(true);
        _activeMiniGame = copy;
        copy.GetComponent<MiniGame>()!.Init(this, GetGameSettings(miniGameName));
        MiniGameStarted.Raise();
    }

    public GameSetting? GetGameSettings(string miniGameName)
    {
        var setting = _minigameSettings?.minigames.FirstOrDefault(m => m.name == miniGameName);
        if (setting is null)
            DebugDev.LogError("Minigame settings for " + miniGameName + " do not exist");
        return setting;
    }

    /// <summary>
    /// Pays <paramref name="rewardAmount"/> (−1: the minigame's amount from the server) and closes the minigame. A win
    /// paid for by a rewarded ad names its <paramref name="rewardPlacement"/>, whose receipt goes with the collect.
    /// </summary>
    public void CollectReward(string miniGameName, int rewardAmount, string? rewardPlacement = null)
    {
        var amount = rewardAmount == -1 ? WinValueOf(miniGameName) : rewardAmount;
        var request = new CollectPayload { UID = PlayerId, minigameName = miniGameName, amount = amount, offerId = OfferIdOf(miniGameName) };
        Send(request, rewardPlacement, attempt: 0);
        CloseMiniGame(miniGameName);
    }

    private void Send(CollectPayload request, string? rewardPlacement, int attempt)
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to collect minigame " + request.minigameName + " with");
            tellPlayer?.Invoke(CollectFailedMessage);
            return;
        }
        aws.CallLambdaFunctionWithTypedCallback<CollectMiniGameReturnObject>(lambdaFunction, request, (error, answer) =>
        {
            if (string.IsNullOrEmpty(error))
            {
                new WalletAmountsChangedEvent(answer.wallet.coins, answer.wallet.money).FireEvent();
                return;
            }
            DebugDev.LogError($"Minigame collect for {request.minigameName} failed ({attempt + 1}): {error}");
            if (isDestroyed || attempt >= collectRetryDelays.Length)
            {
                tellPlayer?.Invoke(CollectFailedMessage);
                return;
            }
            if (collectRetryDelays[attempt] > 0f)
                StartCoroutine(Resend(request, attempt + 1));
            else
                Send(request, null, attempt + 1);
        }, rewardPlacement: attempt == 0 ? rewardPlacement : null);
    }

    private IEnumerator Resend(CollectPayload request, int attempt)
    {
        yield return new WaitForSecondsRealtime(collectRetryDelays[attempt - 1]);
        Send(request, null, attempt);
    }

    public void CloseMiniGame(string miniGameToClose)
    {
        if (_activeMiniGame is { isDestroyed: false } active && active.GetComponent<MiniGame>()?._miniGameName == miniGameToClose)
        {
            Destroy(active);
            _activeMiniGame = null;
        }
        else
        {
            DebugDev.LogError("Cannot close minigame " + miniGameToClose + ", because it was never active");
        }
        MiniGameComplete.Raise();
    }
}
