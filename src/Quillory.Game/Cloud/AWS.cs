using System.Text.Json;
using Quillory.Engine;
using Quillory.Sdk.Cloud;
using Quillory.Engine.Hosting;

/// <summary>
/// The one client of the cloud functions. It turns request records into JSON, invokes the named function
/// under the device's credentials and the version label, tells error answers from successes, parses
/// answers into the caller's record and calls back on the frame loop. It also sends analytics events,
/// keeps the screen-transition trail (the state machines' recorder while it lives) and sends cash-out
/// requests to the administrators.
/// </summary>
public sealed class AWS : Component, ITransitionRecorder
{
    public const string GameName = "quillory";

    private const string ErrorMarker = "errorMessage";

    private CloudFunctionClient? _lambdaClient;
    private CloudCredentials? _cachedCredentials;
    private string _lastTransitionEventLocation = "";
    private string _secondLastTransitionEventLocation = "";

    private static readonly WorldLocal<AWS?> InstanceSlot = new();
    /// <summary>The client; the last one created wins.</summary>
    public static AWS? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Joined by cloud-synced variables; emptied when the client is destroyed.</summary>
    public static Notification OnFirstSync => CloudSync.OnFirstSync;

    /// <summary>The cloud SDK the calls go through; set by the scene.</summary>
    public CloudService? cloud;

    /// <summary>The player's login: the player id and the social access token.</summary>
    public IFacebookAccount? _fbManager;

    /// <summary>Session, device and start-up facts for analytics events.</summary>
    public IEventFacts eventFacts = new EventFacts();

    /// <summary>The version label of the remote configuration; calls carry it unless they name their own.</summary>
    public Func<string?> configuredQualifier = static () => GameStatusChecker.Qualifier;

    /// <summary>The player's e-mail address, sent with cash-out requests; the live account's when not set.</summary>
    public StringVar? _email;

    public string _emailFunctionName = "Quillory-dev-claimCashout";

    public string recordEventFunctionName = "Framework-RecordEvent";

    /// <summary>The service's name for the social login provider.</summary>
    public string identityProvider = "facebook";

    /// <summary>The device clock, against which the server time is compared.</summary>
    public TimeProvider deviceClock = TimeProvider.System;

    public Action? emailSuccessCB;

    public Action? emailFailCB;

    /// <summary>The credentials the calls go through (made at first use); none while no cloud service is set.</summary>
    public CloudCredentials? Credentials => GetCredentials();

    public string lastTransitionLocation => _lastTransitionEventLocation;

    public string secondLastTransitionLocation => _secondLastTransitionEventLocation;

    /// <summary>One analytics event.</summary>
    public struct EventInfo
    {
        public string UID;
        public string gameName;
        public string eventDescription;
        public string sessionID;
        public float numberInfo;
        public string IDFA;
        public string deviceModel;
        public string os;
        public string version;
        public string eventDescription2;
        public float numberInfo2;
        public string location;
        public string DBID;
        public string country;
    }

    /// <summary>A cash-out request to the administrators.</summary>
    public struct EmailSendRequest
    {
        public string FBid;
        public string claimType;
        public bool IsDebug;
        public string prizeInfo;
        public string email;
    }

    protected override void Awake()
    {
        Instance = this;
        ScreenTransitions.Recorder = this;
        _fbManager?.OnInitComplete.Add(OnFacebookInitComplete);
        CurrentTime.OnGetTimeComplete.Add(SetTimeCorrection);
    }

    protected override void OnDestroy()
    {
        _fbManager?.OnInitComplete.Remove(OnFacebookInitComplete);
        CurrentTime.OnGetTimeComplete.Remove(SetTimeCorrection);
        OnFirstSync.Clear();
        if (ReferenceEquals(ScreenTransitions.Recorder, this))
            ScreenTransitions.Recorder = null;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>
    /// Calls back with (none, the answer as T) on success, (the error, an empty T) on an error answer. A call that a
    /// rewarded ad pays for names its <paramref name="rewardPlacement"/>, whose receipt the SDK sends along.
    /// </summary>
    public void CallLambdaFunctionWithTypedCallback<T>(string functionName, object? request, Action<string?, T> callback, string? qualifierOverride = null, string? rewardPlacement = null)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(functionName, request, qualifierOverride, rewardPlacement, text =>
        {
            Log("parsing response for " + functionName);
            Log("Response payload:" + text);
            if (IsErrorAnswer(text))
            {
                callback(ParseError(text, describeRecord: true), new T());
                return;
            }
            Log("parsing response obj... ");
            // Only the read may fail here: an exception of the callback itself must not call it again.
            if (!CloudJson.TryRead<T>(text, out var answer, out var parseError))
            {
                LogError($"response of {functionName} is not a {typeof(T).Name}: {parseError}");
                callback(parseError, new T());
                return;
            }
            Log("parsed obj");
            callback(null, answer);
        });
    }

    /// <summary>Calls back with none on success, the error text on an error answer.</summary>
    public void CallLambdaFunctionWithCallback(string functionName, object? request, Action<string?> callback, string? qualifierOverride = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(functionName, request, qualifierOverride, null, text =>
            callback(IsErrorAnswer(text) ? ParseError(text, describeRecord: false) : null));
    }

    /// <summary>Calls back with "success" on success only; an error answer is only logged.</summary>
    public void CallLambdaFunctionWithCallbackIfSuccess(string functionName, object? request, Action<string> callback, string? qualifierOverride = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(functionName, request, qualifierOverride, null, text =>
        {
            if (IsErrorAnswer(text))
                ParseError(text, describeRecord: false);
            else
                callback("success");
        });
    }

    /// <summary>Calls back with (none, the answer's text) on success, (the error, none) on an error answer.</summary>
    public void CallLambdaFunctionAndReturnResponse(string functionName, object? request, Action<string?, string?> callback, string? qualifierOverride = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Invoke(functionName, request, qualifierOverride, null, text =>
        {
            Log("parsing response for " + functionName);
            if (IsErrorAnswer(text))
            {
                callback(ParseError(text, describeRecord: true), null);
                return;
            }
            Log("parsing response obj... ");
            Log("parsed obj");
            callback(null, text);
        });
    }

    /// <summary>Sends and forgets; an error answer is only logged.</summary>
    public void CallLambdaFunctionWithoutCallback(string functionName, object? request, string? qualifierOverride = null) =>
        Invoke(functionName, request, qualifierOverride, null, text =>
        {
            if (IsErrorAnswer(text))
                ParseError(text, describeRecord: true);
        });

    /// <summary>Sends one analytics event; pass -1 for a number the event does not carry.</summary>
    public void RecordEvent(string eventDescription, string location, string additionalText, float numberInfo, float additionalNumber)
    {
        var info = new EventInfo
        {
            UID = _fbManager?.FBid ?? "",
            gameName = GameName,
            eventDescription = eventDescription,
            sessionID = eventFacts.sessionID,
            // An absent first number reads as zero in the reports; the second keeps its -1.
            numberInfo = numberInfo == -1f ? 0f : numberInfo,
            IDFA = eventFacts.IDFA,
            deviceModel = eventFacts.deviceModel,
            os = eventFacts.os,
            version = gameObject.world?.Application.version ?? "",
            eventDescription2 = additionalText,
            numberInfo2 = additionalNumber,
            location = location,
            DBID = eventFacts.DBID,
            country = eventFacts.country,
        };
        CallLambdaFunctionWithoutCallback(recordEventFunctionName, info);
    }

    /// <summary>Reports a move to a new screen, from the last one ("App_Launch" at first).</summary>
    public void RecordTransition(string newLocation)
    {
        if (string.IsNullOrEmpty(_lastTransitionEventLocation))
            _lastTransitionEventLocation = "App_Launch";
        RecordEvent("Transition", newLocation, _lastTransitionEventLocation, -1, -1);
        _secondLastTransitionEventLocation = _lastTransitionEventLocation;
        _lastTransitionEventLocation = newLocation;
    }

    /// <summary>Reports the way back from the last screen to the one before it.</summary>
    public void RecordExitTransition()
    {
        RecordEvent("Transition", _secondLastTransitionEventLocation, _lastTransitionEventLocation, -1, -1);
        _lastTransitionEventLocation = _secondLastTransitionEventLocation;
        _secondLastTransitionEventLocation = "";
    }

    /// <summary>Sends a cash-out request; a second one before the first answers replaces the remembered callbacks.</summary>
    public void SendEmailToAdmin(string newClaimType, string message, Action? successCallback, Action? failCallback)
    {
        emailSuccessCB = successCallback;
        emailFailCB = failCallback;
        var request = new EmailSendRequest
        {
            FBid = _fbManager?.FBid ?? "",
            claimType = newClaimType,
            IsDebug = false,
            prizeInfo = message,
            // The account manager outlives this client's set-up and swaps its variable on a reload, so it is asked each time.
            email = (_email ?? FacebookManager.instance?._email)?.Value ?? "",
        };
        CallLambdaFunctionWithCallback(_emailFunctionName, request, error =>
        {
            if (string.IsNullOrEmpty(error))
            {
                Log("email success");
                emailSuccessCB?.Invoke();
            }
            else
            {
                Log("email fail");
                emailFailCB?.Invoke();
            }
        });
    }

    /// <summary>When the login completes: a social player's access token joins the credentials.</summary>
    public void OnFacebookInitComplete()
    {
        if (_fbManager is null || _fbManager.usedGuestLogin)
            return;
        var credentials = GetCredentials();
        if (credentials is null)
            return;
        if (credentials.ContainsLogin(identityProvider))
        {
            Log("token already saved.");
            return;
        }
        Log("Don't have a token saved.");
        var token = _fbManager.Token;
        if (string.IsNullOrEmpty(token))
            LogError("no access token to add to the credentials");
        else
            credentials.AddLogin(identityProvider, token);
    }

    /// <summary>On guest login and logout: the credentials lose the social login and start over as a guest.</summary>
    public void onFacebookLogout()
    {
        // Receipts of ads watched so far pay for the player who watched them, not for the one who comes next.
        cloud?.RewardReceipts.Clear();
        if (_cachedCredentials is { } credentials)
        {
            credentials.ClearCredentials();
            credentials.RemoveLogin(identityProvider);
            credentials.ClearIdentityCache();
        }
        ClearCache();
    }

    /// <summary>Forgets the cached identity and credentials; the next call starts a new session.</summary>
    public void ClearCache()
    {
        if (_cachedCredentials is { } credentials)
        {
            credentials.ClearIdentityCache();
            credentials.ClearCredentials();
        }
        _cachedCredentials = null;
        _lambdaClient = null;
        Log("clear cache called");
    }

    /// <summary>After the server time arrived: the SDK's clock follows the server's.</summary>
    public void SetTimeCorrection()
    {
        if (CurrentTime.Instance is not { } currentTime || cloud is null)
            return;
        var correction = currentTime.GetCurrentTime() - deviceClock.GetUtcNow().UtcDateTime;
        cloud.ManualClockCorrection = correction;
        Log("Time corrected " + correction);
    }

    public static void Log(string msg) => DebugDev.Log("!aws - " + msg);

    private static void LogError(string msg) => DebugDev.LogError("!aws - " + msg);

    private void Invoke(string functionName, object? request, string? qualifierOverride, string? rewardPlacement, Action<string> onAnswer)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Log("Calling lambda function " + functionName);
        string payload;
        try
        {
            payload = CloudJson.Serialize(request);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException or JsonException)
        {
            LogError($"lambda fail for function: {functionName}\nthe request cannot be written as JSON: {e.Message}");
            return;
        }
        Log("payload: " + payload);

        var client = GetClient();
        if (client is null)
        {
            LogError($"lambda fail for function: {functionName}\nno cloud service is set");
            return;
        }
        var qualifier = !string.IsNullOrEmpty(qualifierOverride) ? qualifierOverride : configuredQualifier();
        client.InvokeAsync(functionName, payload, string.IsNullOrEmpty(qualifier) ? null : qualifier, result =>
        {
            if (!result.Answered)
            {
                LogError($"lambda fail for function: {functionName}\n{result.FailureMessage}\n{result.Exception?.StackTrace}".TrimEnd());
                return;
            }
            onAnswer(result.Payload);
        }, rewardPlacement);
    }

    private static bool IsErrorAnswer(string text) => text.Contains(ErrorMarker, StringComparison.Ordinal);

    /// <summary>
    /// The error text of an error answer. An answer that names the marker without being an error record
    /// still counts as an error, with its own text as the message, so no caller mistakes it for success.
    /// </summary>
    private static string ParseError(string text, bool describeRecord)
    {
        Log("trying to parse error: ");
        var message = CloudJson.TryRead<LambdaError>(text, out var error, out _) && !string.IsNullOrEmpty(error.errorMessage)
            ? error.errorMessage
            : text;
        Log("parsed error as: " + (describeRecord ? CloudJson.Serialize(new LambdaError { errorMessage = message }) : message));
        return message;
    }

    private CloudCredentials? GetCredentials()
    {
        if (cloud is null)
            return null;
        return _cachedCredentials ??= cloud.CreateCredentials();
    }

    private CloudFunctionClient? GetClient()
    {
        if (_lambdaClient is not null)
            return _lambdaClient;
        var credentials = GetCredentials();
        return credentials is null ? null : _lambdaClient = cloud!.CreateFunctionClient(credentials);
    }
}
