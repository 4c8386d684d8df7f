using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillory.Engine;
using Quillory.Engine.Net;
using Quillory.Engine.Hosting;

/// <summary>
/// Fetches the remote configuration of the running app version at start and then periodically. It may send
/// the game to the servers-down or update-required screen, names the version label of every cloud call,
/// and passes on the promotions, the rewarded-ad ids and the login-prompt pacing.
/// </summary>
public sealed class GameStatusChecker : Component
{
    public const string FileNameFormat = "config{0}.json";

    /// <summary>Failed fetches allowed (each after waiting for connectivity) before the servers-down screen.</summary>
    public const int MaxTries = 3;

    /// <summary>Seconds between two reachability tests while offline.</summary>
    public const float OnlineTestSeconds = 0.5f;

    private static readonly CompositeFormat FileName = CompositeFormat.Parse(FileNameFormat);

    /// <summary>Base address of the configuration files; the file name is appended directly.</summary>
    public string _configURL = "";

    public State? _serversDown;

    public State? _updateVersion;

    /// <summary>Seconds of game time between two status checks; zero or less checks only at start.</summary>
    public float gameStatusCheckIntervalInSec = 300f;

    /// <summary>The web requests the fetch goes through; the world's when not set.</summary>
    public WebRequests? webRequests;

    /// <summary>The device's reachability, tested while waiting to refetch; the world's when not set.</summary>
    public IReachability? reachability;

    /// <summary>Failed fetches so far in this run; a success does not reset it.</summary>
    public int tries;

    private static readonly WorldLocal<string> QualifierSlot = new(static () => "");
    /// <summary>The version label every cloud call carries; empty means none.</summary>
    public static string Qualifier { get => QualifierSlot.Value; set => QualifierSlot.Value = value; }

    private static readonly WorldLocal<int> ScratchToShowLoginAfterSlot = new();
    /// <summary>Cards a guest plays before the first login prompt.</summary>
    public static int ScratchToShowLoginAfter { get => ScratchToShowLoginAfterSlot.Value; set => ScratchToShowLoginAfterSlot.Value = value; }

    private static readonly WorldLocal<int> PlaysBetweenLoginPromptsSlot = new();
    /// <summary>Cards a guest plays between two login prompts.</summary>
    public static int PlaysBetweenLoginPrompts { get => PlaysBetweenLoginPromptsSlot.Value; set => PlaysBetweenLoginPromptsSlot.Value = value; }

    /// <summary>The file name for an app version: "config2.5.1.json" for 2.5.1.</summary>
    public static string FileNameFor(string version) => string.Format(CultureInfo.InvariantCulture, FileName, version);

    protected override void Awake() => tries = 0;

    protected override void Start() => StartCoroutine(CheckRepeatedly());

    /// <summary>Starts one fetch of the configuration; each pass applies its own answer when it arrives.</summary>
    public void CheckGameStatus()
    {
        var url = _configURL + FileNameFor(Application.version);
        (webRequests ?? World.Web).Get(url, OnFetched);
    }

    private IEnumerator CheckRepeatedly()
    {
        CheckGameStatus();
        if (gameStatusCheckIntervalInSec <= 0f)
            yield break;
        while (true)
        {
            yield return new WaitForSeconds(gameStatusCheckIntervalInSec);
            CheckGameStatus();
        }
    }

    private void OnFetched(WebResult<string> result)
    {
        if (isDestroyed)
            return;
        if (!result.Success)
        {
            OnFetchFailed(result.ErrorText);
            return;
        }
        Process(result.Body);
    }

    private void OnFetchFailed(string error)
    {
        DebugDev.LogError("Config fetch error: " + error);
        if (tries < MaxTries)
        {
            tries++;
            StartCoroutine(FetchWhenOnline());
            return;
        }
        RecordErrorPopup("Timeout getting config");
        Show(_serversDown);
    }

    private IEnumerator FetchWhenOnline()
    {
        while ((reachability ?? World.Reachability).Current == NetworkReachability.NotReachable)
            yield return new WaitForSeconds(OnlineTestSeconds);
        CheckGameStatus();
    }

    private void Process(string text)
    {
        var config = Parse(text);
        if (config is null)
            return;
        Qualifier = config.awsQualifier ?? "";
        if (config.isLive != "1")
        {
            RecordErrorPopup("Version is not live");
            Show(_serversDown);
        }
        else if (config.mustUpdate == "1")
        {
            Show(_updateVersion);
        }
        else
        {
            DebugDev.Log("game is live and up to date");
        }
        ApplyPromos(config.promos);
        ApplyAdIds(config.rewardedAdIds);
        ScratchToShowLoginAfter = config.scratchToShowLoginAfter;
        PlaysBetweenLoginPrompts = config.playsBetweenLoginPrompts;
    }

    private static Config? Parse(string text)
    {
        try
        {
            // Member by member, so one bad field cannot keep isLive and the rest from applying.
            return MemberwiseJson.Read<Config>(text, static (member, reason) =>
                DebugDev.LogError($"Config member {member} is not readable, its default applies: {reason}"));
        }
        catch (JsonException e)
        {
            DebugDev.LogError("Config file is not readable: " + e.Message);
            return null;
        }
    }

    private static void ApplyPromos(List<PromoContainer>? promos)
    {
        foreach (var promo in promos ?? [])
        {
            if (promo is null)
                continue;
            if (promo.promoName == "advent")
                SettingsReceivers.adventPromoInfo?.Invoke(promo);
            else if (promo.promoName == "bingochests")
                SettingsReceivers.bingoChestsPromoInfo?.Invoke(promo);
        }
    }

    private static void ApplyAdIds(List<AdIDContainer>? containers)
    {
        if (SettingsReceivers.rewardedAdIds is not { } ids)
            return;
        foreach (var container in containers ?? [])
        {
            switch (container?.adIdentifier)
            {
                case "general":
                    ids.Android_RewardedVideoIDGeneral = Chosen(container.adIDAndroid, ids.Android_RewardedVideoIDGeneral);
                    ids.iOS_RewardedVideoIDGeneral = Chosen(container.adIDiOS, ids.iOS_RewardedVideoIDGeneral);
                    break;
                case "doubler":
                    ids.Android_RewardedVideoIDDoubler = Chosen(container.adIDAndroid, ids.Android_RewardedVideoIDDoubler);
                    ids.iOS_RewardedVideoIDDoubler = Chosen(container.adIDiOS, ids.iOS_RewardedVideoIDDoubler);
                    break;
            }
        }
    }

    private static string Chosen(string? configured, string current) => string.IsNullOrEmpty(configured) ? current : configured;

    private void RecordErrorPopup(string reason) =>
        AWS.Instance?.RecordEvent("Error_Popup_Shown", CurrentScreenName(), reason, -1, -1);

    /// <summary>The screen the player was last taken to, or the scene before any screen change.</summary>
    private string CurrentScreenName() =>
        AWS.Instance?.lastTransitionLocation is { Length: > 0 } screen ? screen : gameObject.scene?.name ?? "";

    private void Show(State? screen)
    {
        if (screen is null)
        {
            DebugDev.LogError("The status screen to show is not set", this);
            return;
        }
        screen.ChangeToThisState();
    }
}
