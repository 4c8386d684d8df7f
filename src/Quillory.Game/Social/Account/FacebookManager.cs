using System.Collections;
using System.Globalization;
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using Quillory.Sdk.Social;
using Quillory.Engine.Hosting;

/// <summary>
/// Decides who the player is: a guest known by the device id, or a social user known by the social user
/// id. Logs in at start (as a guest without asking when there is no social session), announces the login
/// through <see cref="OnInitComplete"/>, fetches a social user's names, picture and e-mail, publishes the
/// leaderboard entry, and moves a guest to a social login (merging the guest's progress into a new one).
/// After <see cref="Init"/> it survives scene loads; a manager made by a reloaded scene hands its views to
/// the kept one and removes itself. Put it on a root object of its own.
/// </summary>
public sealed class FacebookManager : Component, IFacebookAccount
{
    public const string GuestLoginKey = "GuestLogin";

    private static readonly WorldLocal<Notification> OnInitCompleteSlot = new(static () => new Notification());
    /// <summary>Raised when the login is complete; emptied when the live manager is destroyed.</summary>
    public static Notification OnInitComplete => OnInitCompleteSlot.Value;

    private static readonly WorldLocal<Sprite?> ProfileSpriteSlot = new();
    public static Sprite? ProfileSprite { get => ProfileSpriteSlot.Value; set => ProfileSpriteSlot.Value = value; }

    private static readonly WorldLocal<bool> ProfilePicLoadedSlot = new();
    public static bool ProfilePicLoaded { get => ProfilePicLoadedSlot.Value; set => ProfilePicLoadedSlot.Value = value; }

    private static readonly WorldLocal<string> EmailFunctionSlot = new(static () => "Quillory-live-getSetUserEmail");
    public static string emailFunction { get => EmailFunctionSlot.Value; set => EmailFunctionSlot.Value = value; }

    private static readonly WorldLocal<string> DeviceIdSlot = new(static () => "");

    /// <summary>The id the service answered for this device's guest login; empty until it answered.</summary>
    private static readonly WorldLocal<string> GuestIdSlot = new(static () => "");

    /// <summary>The social login SDK; set by the scene.</summary>
    public SocialLogin? social;

    /// <summary>Raised when the game is ready (the loading sequence's notification); set by the scene.</summary>
    public Notification? gameReady;

    /// <summary>Where the profile picture is downloaded through; the world's when not set.</summary>
    public WebRequests? webRequests;

    public FBLoginPrompt? _LoginPromptPrefab;

    public Image? _profilePic;

    public StringVar _firstname = new("FirstName");

    public StringVar _surname = new("Surname");

    public StringVar _email = new("Email");

    public StringVar _gameId = new("GameId");

    public GameObject? _loadingScreen;

    public GameObject? ActiveLoadingScreen;

    public string photoURL = "";

    public List<string> permissionsRequired = ["public_profile", "email"];

    public FBLoginPrompt? fbLoginPrompt;

    public bool loggedOut;

    public string checkForFBAccount = "Quillory-CheckForFBAccount";

    public string guestToFacebookLogin = "Quillory-GuestToFacebookLogin";

    public State? facebookAccountFoundPopup;

    /// <summary>Real seconds the merge may wait for each answer; the cloud client drops failed calls silently.</summary>
    public float mergeAnswerSeconds = 40f;

    private int _mergeAttempt;
    private int _guestAttempt;
    // Counts logouts, so an answer about an earlier login is recognised and dropped.
    private int _login;
    private ITexture? _pictureTexture;

    private static readonly WorldLocal<FacebookManager?> InstanceSlot = new();
    /// <summary>The live manager.</summary>
    public static FacebookManager? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>
    /// The live manager's login for the cloud client, usable before any manager exists (the client is
    /// made first and lives longer).
    /// </summary>
    public static IFacebookAccount Account { get; } = new LiveAccount();

    /// <summary>
    /// For a guest the id the service knows the device by (the device id, or the player a merged guest became),
    /// otherwise the user id of the current access token ("" before there is one).
    /// </summary>
    public static string FBid
    {
        get
        {
            if (usedGuestLogin)
                return GuestIdSlot.Value.Length > 0 ? GuestIdSlot.Value : DeviceIdSlot.Value;
            if (instance?.social?.CurrentAccessToken is { } token)
                return token.UserId;
            Log("Asking for ID before it's ready.");
            return "";
        }
    }

    public static bool usedGuestLogin
    {
        get => PlayerPrefs.GetInt(GuestLoginKey, 0) == 1;
        set => PlayerPrefs.SetInt(GuestLoginKey, value ? 1 : 0);
    }

    /// <summary>Empty for a guest; "0" and the social user id otherwise.</summary>
    public static string referralCode
    {
        get
        {
            if (usedGuestLogin)
                return "";
            if (instance?.social?.CurrentAccessToken is { } token)
                return string.Format(CultureInfo.InvariantCulture, "0{0}", token.UserId);
            Log("Asking for ID before it's ready.");
            return "";
        }
    }

    /// <summary>The current access token's text ("" before there is one).</summary>
    public string Token
    {
        get
        {
            if (social?.CurrentAccessToken is { } token)
                return token.TokenString;
            Log("Asking for access token before it's ready.");
            return "";
        }
    }

    bool IFacebookAccount.usedGuestLogin => usedGuestLogin;

    string IFacebookAccount.FBid => FBid;

    Notification IFacebookAccount.OnInitComplete => OnInitComplete;

    /// <summary>Starts the login; called once per scene load when the images are ready.</summary>
    public void Init()
    {
        if (social is null)
        {
            Log("Failed to Initialize the Facebook SDK");
            return;
        }
        if (social.IsInitialized)
        {
            social.ActivateApp();
            if (social.CurrentAccessToken is null && !usedGuestLogin)
                DoGuestLogin();
            else
                DoInitCompleteChecks();
        }
        else
        {
            social.Init(SDKinitComplete, OnHideUnity);
        }
        // The loading sequence empties its notification on every reload, so the kept manager joins again.
        gameReady?.Remove(ClosePrompt);
        gameReady?.Add(ClosePrompt);
        gameReady?.Remove(SendLeaderBoardInfo);
        gameReady?.Add(SendLeaderBoardInfo);
        if (gameObject.scene != SceneManager.persistentScene)
            DontDestroyOnLoad(gameObject);
    }

    /// <summary>The settings control: a guest moves to a social login, a social user logs out.</summary>
    public void FacebookLoginToggle()
    {
        if (usedGuestLogin)
        {
            MergeFBLogin();
            return;
        }
        FacebookLogout();
        SceneManager.ReloadActiveScene();
    }

    /// <summary>Continues as the social user from now on and starts the game again.</summary>
    public void LoginAndReload()
    {
        Log("Login & reload");
        usedGuestLogin = false;
        SceneManager.ReloadActiveScene();
    }

    public void FacebookLogout()
    {
        if (social is { IsLoggedIn: true })
            social.LogOut();
        Log("Logged Out");
        loggedOut = true;
        _login++;
        photoURL = "";
        // The guest that follows has no name or address; the social user's must not show as theirs.
        _firstname.ResetValue();
        _surname.ResetValue();
        _email.ResetValue();
        ReleasePicture();
        AWS.Instance?.onFacebookLogout();
    }

    /// <summary>The account-found popup's other answer: drop the social login and go on as the guest.</summary>
    public void StayGuest()
    {
        if (social is { IsLoggedIn: true })
            social.LogOut();
        Log("staying a guest");
        AWS.Instance?.onFacebookLogout();
    }

    public void ClosePrompt()
    {
        if (fbLoginPrompt is not null && !fbLoginPrompt.isDestroyed)
            Destroy(fbLoginPrompt.gameObject);
        fbLoginPrompt = null;
    }

    public void SendLeaderBoardInfo()
    {
        if (usedGuestLogin || string.IsNullOrEmpty(_firstname.Value) || string.IsNullOrEmpty(_surname.Value) || string.IsNullOrEmpty(photoURL))
            return;
        var initial = StringInfo.GetNextTextElement(_surname.Value);
        AWS.Instance?.CallLambdaFunctionWithoutCallback("Quillory-SetLeaderboardInfo", new LeaderBoardInfo
        {
            FBid = FBid,
            Name = _firstname.Value + " " + initial,
            ProfileURL = photoURL,
        });
    }

    public static void Log(string message) => DebugDev.Log(string.Format(CultureInfo.InvariantCulture, "!fb - {0}", message));

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } kept && !ReferenceEquals(kept, this))
        {
            kept.TakeViewsFrom(this);
            Destroy(gameObject);
            return;
        }
        instance = this;
        DeviceIdSlot.Value = World.SystemInfo.deviceUniqueIdentifier;
        GuestIdSlot.Value = "";
        ProfilePicLoaded = false;
        gameReady?.Add(SendLeaderBoardInfo);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        OnInitComplete.Clear();
        gameReady?.Remove(SendLeaderBoardInfo);
        gameReady?.Remove(ClosePrompt);
        ReleasePicture();
        instance = null;
    }

    private void TakeViewsFrom(FacebookManager fresh)
    {
        social ??= fresh.social;
        webRequests = fresh.webRequests ?? webRequests;
        _LoginPromptPrefab = fresh._LoginPromptPrefab ?? _LoginPromptPrefab;
        _loadingScreen = fresh._loadingScreen ?? _loadingScreen;
        facebookAccountFoundPopup = fresh.facebookAccountFoundPopup ?? facebookAccountFoundPopup;
        _firstname = fresh._firstname;
        _surname = fresh._surname;
        _email = fresh._email;
        _gameId = fresh._gameId;
        _profilePic = fresh._profilePic ?? _profilePic;
        if (_profilePic is not null && ProfilePicLoaded)
            _profilePic.sprite = ProfileSprite;
        if (fresh.gameReady is not null && !ReferenceEquals(fresh.gameReady, gameReady))
        {
            gameReady?.Remove(SendLeaderBoardInfo);
            gameReady?.Remove(ClosePrompt);
            gameReady = fresh.gameReady;
        }
    }

    private void SDKinitComplete()
    {
        if (social is not { IsInitialized: true })
        {
            Log("Failed to Initialize the Facebook SDK");
            return;
        }
        social.ActivateApp();
        if (social.CurrentAccessToken is not null || usedGuestLogin)
            DoInitCompleteChecks();
        else
            DoGuestLogin();
    }

    private void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1f : 0f;

    private void DoGuestLogin()
    {
        AWS.Instance?.onFacebookLogout();
        usedGuestLogin = true;
        GuestIdSlot.Value = "";
        _gameId.Value = DeviceIdSlot.Value;
        ClosePrompt();
        AnnounceGuest(() => AWS.Instance?.RecordEvent("Login_Guest", "Login Popup", LoginEventText, -1, -1));
    }

    /// <summary>
    /// Raises <see cref="OnInitComplete"/> for a guest once the service has said who the device is: a guest that was
    /// merged into a social login no longer exists, and the device plays on as the merged player. Without an answer
    /// the device id stands in.
    /// </summary>
    private void AnnounceGuest(Action? beforeRaise = null)
    {
        var attempt = ++_guestAttempt;
        void Announce(string? id, string? error)
        {
            if (isDestroyed || attempt != _guestAttempt)
                return;
            if (!string.IsNullOrEmpty(error))
                Log("guest login error: " + error);
            GuestIdSlot.Value = string.IsNullOrEmpty(id) ? DeviceIdSlot.Value : id;
            _gameId.Value = GuestIdSlot.Value;
            beforeRaise?.Invoke();
            OnInitComplete.Raise();
        }
        if (AWS.Instance?.Credentials is { } credentials)
            credentials.GetIdentityIdAsync(Announce);
        else
            Announce(null, null);
    }

    private string LoginEventText => loggedOut ? "Settings Menu" : "Loading App";

    private void DoInitCompleteChecks()
    {
        var token = social?.CurrentAccessToken;
        var initialised = social?.IsInitialized ?? false;
        var loggedIn = social?.IsLoggedIn ?? false;
        Log(string.Format(CultureInfo.InvariantCulture, "init checks: has token: {0}, initialised: {1}, logged in: {2} ", token is not null, initialised, loggedIn));
        if ((token is null || !initialised || !loggedIn) && !usedGuestLogin)
        {
            ServeLoginPrompt();
            return;
        }
        ClosePrompt();
        if (usedGuestLogin)
        {
            AnnounceGuest();
            return;
        }
        OnInitComplete.Raise();
        if (token is null)
            return;
        _gameId.Value = token.UserId;
        // Answers about this login that come after a logout belong to nobody now playing.
        var login = _login;
        DoEmailChecks(login);
        social!.API("me?fields=picture.type(large)", r => { if (login == _login) OnProfilePicture(r); });
        social.API("me?fields=first_name", r => { if (login == _login) OnNameField(r, "firstname", "first_name", name => _firstname.Value = name); });
        social.API("me?fields=last_name", r => { if (login == _login) OnNameField(r, "last_name", "last_name", name => _surname.Value = name); });
    }

    private void ServeLoginPrompt()
    {
        if (_LoginPromptPrefab is null)
        {
            Log("no login prompt is set");
            return;
        }
        ClosePrompt();
        var prompt = Instantiate(_LoginPromptPrefab, SceneManager.GetActiveScene());
        prompt.gameObject.SetActive(true);
        prompt.LoginBtn?.onClick.AddListener(ShowFBLogin);
        prompt.PopupLoginBtn?.onClick.AddListener(ShowFBLogin);
        prompt.NoThanksBtn?.onClick.AddListener(DoGuestLogin);
        fbLoginPrompt = prompt;
    }

    private void ShowFBLogin()
    {
        Log("attempting FB login.");
        fbLoginPrompt?.HideError();
        social?.LogInWithReadPermissions(permissionsRequired, OnLoginReturn);
    }

    private void OnLoginReturn(LoginResult result)
    {
        if (result.Error.Length == 0 && !result.Cancelled)
        {
            Log("login success");
            AWS.Instance?.RecordEvent("Login_Facebook", "Login Popup", LoginEventText, -1, -1);
            DoInitCompleteChecks();
            return;
        }
        Log("login error: " + result.Error);
        fbLoginPrompt?.ShowError("Login failed. Please try again.");
    }

    private void DoEmailChecks(int login)
    {
        Log("doing email checks.");
        AWS.Instance?.CallLambdaFunctionWithTypedCallback<EmailResponse>(
            emailFunction,
            new UserEmailRequest { FBid = FBid, operation = "get" },
            (error, response) =>
            {
                if (login != _login)
                    return;
                if (!string.IsNullOrEmpty(error))
                {
                    Log("error fetching user email: " + error);
                    return;
                }
                if (string.IsNullOrEmpty(response.email))
                {
                    Log("no email recorded for user.");
                    social?.API("me?fields=email", r => { if (login == _login) OnGraphEmail(r); });
                    return;
                }
                _email.Value = response.email;
                Log("email already saved for user.");
            });
    }

    private void OnGraphEmail(GraphResult result)
    {
        if (result.Error.Length > 0)
            Log("email request error: " + result.Error);
        if (!result.ResultDictionary.TryGetValue("email", out var value) || value is not string email)
            return;
        Log("email request success : " + email);
        _email.Value = email;
        AWS.Instance?.CallLambdaFunctionWithoutCallback(emailFunction, new UserEmailRequest { FBid = FBid, operation = "set", arg = email });
        Log("sent off email write to DB.");
    }

    /// <summary>Keeps the address the player entered (the cash-out form's) and stores it for the player on the server.</summary>
    public void UpdateEmail(string email)
    {
        if (string.IsNullOrWhiteSpace(email))
            return;
        _email.Value = email;
        AWS.Instance?.CallLambdaFunctionWithoutCallback(emailFunction, new UserEmailRequest { FBid = FBid, operation = "set", arg = email });
        Log("sent off email write to DB.");
    }

    /// <summary>One name field of the profile; <paramref name="label"/> is how the log lines call it.</summary>
    private void OnNameField(GraphResult result, string label, string field, Action<string?> apply)
    {
        if (result.Error.Length > 0)
        {
            Log(label + " fetch error: " + result.Error);
            return;
        }
        Log(label + " request success. raw: " + result.RawResult);
        var name = result.ResultDictionary.GetValueOrDefault(field) as string;
        Log("got " + label + ": " + name);
        apply(name);
    }

    private void OnProfilePicture(GraphResult result)
    {
        if (result.Error.Length > 0)
        {
            Log("profile pic fetch error: " + result.Error);
            return;
        }
        Log("profile pic request success. raw: " + result.RawResult);
        var url = (result.ResultDictionary.GetValueOrDefault("picture") as IReadOnlyDictionary<string, object?>)?.GetValueOrDefault("data") is IReadOnlyDictionary<string, object?> data
            ? data.GetValueOrDefault("url") as string
            : null;
        photoURL = url ?? "";
        Log("got photo url: " + photoURL);
        if (photoURL.Length == 0)
            return;
        (webRequests ?? World.Web).DownloadImage(photoURL, WebPicture.MaxBytes, WebPicture.DownloadTimeout, ShowPicture);
    }

    private void ShowPicture(WebResult<byte[]> download)
    {
        if (isDestroyed)
            return;
        if (!download.Success)
        {
            Log("profile pic download error: " + download.ErrorText);
            return;
        }
        RgbaImage image;
        try
        {
            image = ImageDecoder.Decode(download.Body);
        }
        catch (ImageFormatException error)
        {
            Log("profile pic download error: " + error.Message);
            return;
        }
        ReleasePicture();
        _pictureTexture = World.Graphics.CreateTexture(image.Width, image.Height, image.Pixels);
        var sprite = Sprite.Create(_pictureTexture, "ProfilePicture");
        if (_profilePic is not null)
            _profilePic.sprite = sprite;
        ProfileSprite = sprite;
        ProfilePicLoaded = true;
    }

    private void ReleasePicture()
    {
        if (_pictureTexture is null)
            return;
        if (_profilePic is not null && ReferenceEquals(_profilePic.sprite, ProfileSprite))
            _profilePic.sprite = null;
        World.Graphics.Release(_pictureTexture);
        _pictureTexture = null;
        ProfileSprite = null;
        ProfilePicLoaded = false;
    }

    /// <summary>From a guest to a social login: log in, then merge the guest into a new account or offer the existing one.</summary>
    private void MergeFBLogin()
    {
        if (social is null)
            return;
        social.LogInWithReadPermissions(["public_profile", "email"], result =>
        {
            if (result.Cancelled || result.Error.Length > 0 || result.AccessToken is not { } token)
            {
                EndInGameLoading();
                Log(result.Cancelled ? "login cancelled" : result.Error);
                return;
            }
            if (AWS.Instance is not { Credentials: { } credentials } aws)
            {
                Log("Error");
                return;
            }
            StartInGameLoading();
            // The next call links the social login to this player first.
            credentials.AddLogin(aws.identityProvider, token.TokenString);
            var attempt = ++_mergeAttempt;
            StartCoroutine(GiveUpMergeAfter(attempt));
            aws.CallLambdaFunctionWithTypedCallback<responseOBJ>(checkForFBAccount, new JustFbid { FBid = token.UserId }, (error, answer) =>
            {
                if (attempt != _mergeAttempt)
                    return;
                if (!string.IsNullOrEmpty(error))
                {
                    FailMerge("Error");
                    return;
                }
                if (answer.accountFound)
                {
                    _mergeAttempt++;
                    EndInGameLoading();
                    Log("Facebook account exists already, need a popup");
                    facebookAccountFoundPopup?.ChangeToThisState();
                    return;
                }
                aws.CallLambdaFunctionWithCallback(guestToFacebookLogin, new MergeObj { guestID = DeviceIdSlot.Value, FBid = token.UserId }, mergeError =>
                {
                    if (attempt != _mergeAttempt)
                        return;
                    if (!string.IsNullOrEmpty(mergeError))
                    {
                        FailMerge("Error - " + mergeError);
                        return;
                    }
                    _mergeAttempt++;
                    EndInGameLoading();
                    LoginAndReload();
                });
            });
        });
    }

    /// <summary>The player stays a guest: the calls go back to the guest's own credentials.</summary>
    private void FailMerge(string message)
    {
        _mergeAttempt++;
        EndInGameLoading();
        Log(message);
        AWS.Instance?.onFacebookLogout();
    }

    private IEnumerator GiveUpMergeAfter(int attempt)
    {
        yield return new WaitForSecondsRealtime(mergeAnswerSeconds);
        if (attempt == _mergeAttempt)
            FailMerge("Error - no answer from the server");
    }

    private void StartInGameLoading()
    {
        if (_loadingScreen is null || ActiveLoadingScreen is not null)
            return;
        ActiveLoadingScreen = Instantiate(_loadingScreen, SceneManager.GetActiveScene());
        ActiveLoadingScreen.SetActive(true);
    }

    private void EndInGameLoading()
    {
        if (ActiveLoadingScreen is not null && !ActiveLoadingScreen.isDestroyed)
            Destroy(ActiveLoadingScreen);
        ActiveLoadingScreen = null;
    }

    private sealed class LiveAccount : IFacebookAccount
    {
        public bool usedGuestLogin => FacebookManager.usedGuestLogin;

        public string FBid => FacebookManager.FBid;

        public string Token => instance?.Token ?? "";

        public Notification OnInitComplete => FacebookManager.OnInitComplete;
    }
}
