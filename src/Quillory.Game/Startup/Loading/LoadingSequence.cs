using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Net;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// The spine of start-up in the main scene: the bar while the card artwork loads, then the social login,
/// the per-player start-up check, and the wait until every required component has its first answer.
/// Announces the two moments of start-up and shows a failure view when the server phase takes too long.
/// </summary>
public sealed class LoadingSequence : Component
{
    public const string GeoPath = "/live/geo";

    /// <summary>Carries the device's region, from which the backend tells the country.</summary>
    public const string RegionHeader = "X-Quillory-Region";

    private const float CreepStep = 0.01f;
    private const float CreepSeconds = 0.5f;
    private const float CreepCeiling = 0.95f;
    private const float ExitLoadingScreenSeconds = 0.3f;

    /// <summary>The player is known to the backend; the same notification as <see cref="StartupNotifications.OnUserInitChecksComplete"/>.</summary>
    public static Notification OnUserInitChecksComplete => StartupNotifications.OnUserInitChecksComplete;

    private static readonly WorldLocal<Notification> OnGameReadySlot = new(static () => new Notification());
    /// <summary>Every required component has answered; the main screen can be used.</summary>
    public static Notification OnGameReady => OnGameReadySlot.Value;

    private static readonly WorldLocal<LoadingSequence?> InstanceSlot = new();
    public static LoadingSequence? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    private string _dbid = "";
    private string _country = "";
    private bool _checkingUser;

    /// <summary>The loading screen, a state of its machine.</summary>
    public State? _loadingScreenState;

    /// <summary>Starts the social login and reports the player.</summary>
    public ISocialLogin? _fbManager;

    public Slider? _slider;

    public Text? _text;

    /// <summary>Template of the sync view (a <see cref="SyncScreen"/>).</summary>
    public GameObject? _syncMessagePrefab;

    /// <summary>Where copies of the sync view are placed.</summary>
    public GameObject? _syncParent;

    /// <summary>Scaled seconds the server phase may take before the failure view shows.</summary>
    public float _timeoutLimitInSeconds = 20f;

    /// <summary>The advertising id, empty until the platform answers.</summary>
    public Func<string> idfa = static () => "";

    /// <summary>The artwork loader's three notifications, raised in this order.</summary>
    public Notification? onUpdatedImagesLoaded;

    public Notification? onDefaultImagesLoaded;

    public Notification? onServerImagesLoaded;

    /// <summary>The required components' flags, in the order they are checked and named in the failure log.</summary>
    public List<CompletionFlag> completionFlags = [];

    /// <summary>The game's web requests and the base address of its web API, for the country lookup.</summary>
    public WebRequests? webRequests;

    public string webApiAddress = "";

    public string initChecksFunction = "Quillory-live-doInitChecks";

    public string versionChecksFunction = "Quillory-live-doVersionChecks";

    /// <summary>The live copy of the sync view, or none.</summary>
    public GameObject? syncScreen;

    public string DBID => _dbid;

    public string country => _country;

    /// <summary>True when every required component's flag is set.</summary>
    public bool IsGameLoaded() => completionFlags.TrueForAll(flag => flag.IsDone());

    /// <summary>Sets the status text, then the bar.</summary>
    public void ShowProgress(float percentage, string newText)
    {
        if (_text is not null)
            _text.text = newText;
        if (_slider is not null)
            _slider.value = percentage;
    }

    /// <summary>Once the player is logged in: the sync view, the time limit and the start-up check.</summary>
    public void DoServerInitChecks()
    {
        // The check runs once per scene load; a repeated login report must not raise the start-up moments twice.
        if (_checkingUser)
            return;
        _checkingUser = true;
        DebugDev.Log($"SCREEN WIDTH: {Screen.width} | SCREEN HEIGHT: {Screen.height}");
        StartCoroutine(WatchTimeout());
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("init failed: no cloud client");
            return;
        }
        var request = new InitChecksRequest
        {
            FBid = _fbManager?.FBid ?? "",
            isGuest = _fbManager?.usedGuestLogin ?? true,
            idfa = idfa() ?? "",
        };
        aws.CallLambdaFunctionWithTypedCallback<InitChecksReturnObj>(initChecksFunction, request, OnInitCheckReturned);
    }

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        Application.targetFrameRate = 60;
        _loadingScreenState?.ChangeToThisState();
        ShowProgress(0f, "Checking for updates...");
        onUpdatedImagesLoaded?.Add(OnUpdatedImagesLoaded);
        onDefaultImagesLoaded?.Add(OnDefaultImagesLoaded);
        onServerImagesLoaded?.Add(OnServerImagesLoaded);
        _fbManager?.OnInitComplete.Add(DoServerInitChecks);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        OnUserInitChecksComplete.Clear();
        OnGameReady.Clear();
        onUpdatedImagesLoaded?.Remove(OnUpdatedImagesLoaded);
        onDefaultImagesLoaded?.Remove(OnDefaultImagesLoaded);
        onServerImagesLoaded?.Remove(OnServerImagesLoaded);
        _fbManager?.OnInitComplete.Remove(DoServerInitChecks);
        instance = null;
    }

    private void OnUpdatedImagesLoaded() => ShowProgress(0.33f, "Loading cards...");

    private void OnDefaultImagesLoaded()
    {
        ShowProgress(0.66f, "Loading updates...");
        StartCoroutine(Creep());
    }

    private void OnServerImagesLoaded()
    {
        ShowProgress(1f, "Done");
        DebugDev.Log("IMAGES READY. Triggering FB login.");
        _fbManager?.Init();
        StartCoroutine(ExitLoadingScreen());
    }

    /// <summary>Keeps the bar moving while the server's artwork is compared and fetched.</summary>
    private IEnumerator Creep()
    {
        yield return new WaitForSeconds(CreepSeconds);
        while (_slider is not null && _slider.value < CreepCeiling)
        {
            _slider.value += CreepStep;
            yield return new WaitForSeconds(CreepSeconds);
        }
    }

    private IEnumerator ExitLoadingScreen()
    {
        yield return new WaitForSeconds(ExitLoadingScreenSeconds);
        _loadingScreenState?.Exit();
    }

    private void OnInitCheckReturned(string? error, InitChecksReturnObj result)
    {
        if (!string.IsNullOrEmpty(error))
        {
            DebugDev.LogError("init failed: " + error);
            return;
        }
        DebugDev.Log("init check success");
        _dbid = result.DBID ?? "";
        _country = result.country ?? "";
        ShareEventFacts();
        if (_country.Length == 0)
            LookUpCountry();
        OnUserInitChecksComplete.Raise();
        AWS.Instance?.RecordEvent("App_Initialised", "", "", -1, -1);
        StartCoroutine(WaitUntilLoaded());
    }

    private IEnumerator WaitUntilLoaded()
    {
        while (!IsGameLoaded())
            yield return null;
        if (syncScreen is not null)
        {
            Destroy(syncScreen);
            syncScreen = null;
        }
        OnGameReady.Raise();
        SendVersionReport();
        DebugDev.Log("GAME READY.");
    }

    private void SendVersionReport() =>
        AWS.Instance?.CallLambdaFunctionWithoutCallback(versionChecksFunction, new VersionCheckRequest
        {
            FBid = _fbManager?.FBid ?? "",
            version = Application.version,
        });

    private IEnumerator WatchTimeout()
    {
        if (_syncMessagePrefab is not null)
        {
            syncScreen = _syncParent is not null ? Instantiate(_syncMessagePrefab, _syncParent) : Instantiate(_syncMessagePrefab);
            syncScreen.SetActive(true);
        }
        var elapsed = 0f;
        while (elapsed < _timeoutLimitInSeconds)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }
        if (IsGameLoaded())
            yield break;
        if (syncScreen?.GetComponent<SyncScreen>() is { } view)
            view.ShowFailure();
        DebugDev.LogError("Unfinished: " + string.Concat(completionFlags.Where(flag => !flag.IsDone()).Select(flag => " " + flag.Name)));
        syncScreen = null;
    }

    /// <summary>Analytics events carry the player's database id and country from now on.</summary>
    private void ShareEventFacts()
    {
        if (AWS.Instance?.eventFacts is not EventFacts facts)
            return;
        facts.DBID = _dbid;
        facts.country = _country;
    }

    private void LookUpCountry()
    {
        if (webRequests is null)
        {
            DebugDev.LogError("country lookup: no web requests");
            return;
        }
        var request = new CountryRequest { UID = _fbManager?.FBid ?? "" };
        var region = World.SystemInfo.deviceRegion;
        var headers = new Dictionary<string, string>();
        if (region.Length > 0)
            headers[RegionHeader] = region;
        webRequests.Post(webApiAddress.TrimEnd('/') + GeoPath, CloudJson.Serialize(request), "application/json", headers, OnCountryAnswered);
    }

    private void OnCountryAnswered(WebResult<string> result)
    {
        if (isDestroyed)
            return;
        if (!result.Success)
        {
            DebugDev.LogError(result.ErrorText);
            return;
        }
        try
        {
            _country = CloudJson.Deserialize<CountryResponse>(result.Body).country ?? "";
            ShareEventFacts();
        }
        catch (System.Text.Json.JsonException e)
        {
            DebugDev.LogError("country lookup: " + e.Message);
        }
    }
}
