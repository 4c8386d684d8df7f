using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;

namespace Orlix.UI;

/// <summary>
/// Fetches the operators' messages when the player enters the watched screen (at most once per poll interval),
/// picks one unseen message, downloads its picture, shows it while the watched screen is showing, and tells the
/// server its id.
/// </summary>
public sealed class Messaging : Component
{
    public const string FunctionName = "Framework-Messages";

    public float _minTimeBetweenPolls = 300f;

    public StateMachine? _menuStateMachine;

    public State? _stateToCheckOn;

    public GameObject? _parent;

    public GameObject? _fullScreenMessage;

    public GameObject? _fullScreenImage;

    public GameObject? _notificationMessage;

    public float _timeLastChecked;

    public bool _enteredState;

    public bool _canShowPopup;

    /// <summary>Raised when the player is known and the game ready; the loading sequence's by default.</summary>
    public Notification? gameReady;

    /// <summary>Where pictures are downloaded through; the world's when not set.</summary>
    public WebRequests? webRequests;

    private bool _ready;
    private Action<GameObject>? _entered;
    private Action<GameObject>? _exited;
    private Action? _onReady;

    private Notification Ready => gameReady ?? LoadingSequence.OnGameReady;

    protected override void Start()
    {
        _entered = screen =>
        {
            CheckForMessages(screen);
            _enteredState = true;
            SetCanShow(screen);
        };
        _exited = screen =>
        {
            _enteredState = false;
            SetCanShow(screen);
        };
        _menuStateMachine?.OnStateEntered.AddListener(_entered);
        _menuStateMachine?.OnStateExited.AddListener(_exited);
        _onReady = OnGameReady;
        Ready.Add(_onReady);
    }

    protected override void OnDestroy()
    {
        if (_entered is not null)
            _menuStateMachine?.OnStateEntered.RemoveListener(_entered);
        if (_exited is not null)
            _menuStateMachine?.OnStateExited.RemoveListener(_exited);
        if (_onReady is not null)
            Ready.Remove(_onReady);
    }

    /// <summary>
    /// The watched screen is entered before the player is known, while the game loads; the first fetch waits for
    /// the game to be ready, and counts as an entry when the watched screen is the one showing then.
    /// </summary>
    private void OnGameReady()
    {
        _ready = true;
        if (isActiveAndEnabled)
            StartCoroutine(EnterAfterReady());
    }

    // A frame later, so the fetch follows the start-up's own calls instead of racing them.
    private IEnumerator EnterAfterReady()
    {
        yield return null;
        if (_menuStateMachine?.currentState is { } current && IsWatched(current))
            _entered?.Invoke(current);
    }

    private bool IsWatched(GameObject screen) => _stateToCheckOn is not null && ReferenceEquals(screen, _stateToCheckOn.gameObject);

    public void SetCanShow(GameObject currentState) => _canShowPopup = IsWatched(currentState) && _enteredState;

    public void CheckForMessages(GameObject currentState)
    {
        if (!_ready || !IsWatched(currentState))
            return;
        if (_timeLastChecked > 0f && Time.time - _timeLastChecked < _minTimeBetweenPolls)
            return;
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("No cloud client to fetch messages with", this);
            return;
        }
        // A fetch at game time 0 still counts as one.
        _timeLastChecked = Math.Max(Time.time, float.Epsilon);
        aws.CallLambdaFunctionWithTypedCallback<UserMessage>(FunctionName, new MessagePayload { UID = FacebookManager.FBid }, Callback);
    }

    public void Callback(string? err, UserMessage message)
    {
        if (isDestroyed)
            return;
        if (!string.IsNullOrEmpty(err))
        {
            DebugDev.Log("Message Get Error: " + err);
            return;
        }
        ShowMessage(message);
    }

    public void ShowMessage(UserMessage userMessage)
    {
        ArgumentNullException.ThrowIfNull(userMessage);
        CheckPopups(userMessage.global, userMessage.lastSeenMessageId);
    }

    /// <summary>Not shown in this version: the inbox messages are received only.</summary>
    public void CheckInbox(List<Message>? messages, int lastSeen)
    {
    }

    public void CheckPopups(List<Message>? messages, int lastSeen)
    {
        var fullscreen = GetNextMessages(messages, "fullscreen", lastSeen);
        if (fullscreen.Length > 0)
        {
            var newest = fullscreen[^1];
            HandlePopup(newest, string.IsNullOrEmpty(newest.body) ? _fullScreenImage : _fullScreenMessage, ShowPopup);
            return;
        }
        var toasts = GetNextMessages(messages, "toast", lastSeen);
        if (toasts.Length > 0)
            HandlePopup(toasts[0], _notificationMessage, ShowPopup);
    }

    /// <summary>The messages of that type above the last seen id, by ascending id.</summary>
    public static Message[] GetNextMessages(List<Message>? messages, string type, int lastSeen) =>
        messages is null ? [] : [.. messages.Where(m => m is not null && m.type == type && m.id > lastSeen).OrderBy(m => m.id)];

    public void HandlePopup(Message message, GameObject? popup, Action<Message, GameObject?, Sprite?, ITexture?> showAction)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(showAction);
        if (string.IsNullOrEmpty(message.imageURL))
        {
            showAction(message, popup, null, null);
            return;
        }
        GetImageFromUrl(message, popup, showAction);
    }

    /// <summary>Pictures come only over https; anything else, or a failed download, drops the message for this fetch.</summary>
    public void GetImageFromUrl(Message message, GameObject? popup, Action<Message, GameObject?, Sprite?, ITexture?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(onComplete);
        if (!Uri.TryCreate(message.imageURL, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps)
        {
            DebugDev.LogError("Message picture refused, not an https address: " + message.imageURL);
            return;
        }
        (webRequests ?? World.Web).DownloadImage(address.AbsoluteUri, download =>
        {
            if (isDestroyed)
                return;
            if (!download.Success)
            {
                DebugDev.LogError(download.ErrorText);
                return;
            }
            RgbaImage image;
            try
            {
                image = ImageDecoder.Decode(download.Body);
            }
            catch (ImageFormatException error)
            {
                DebugDev.LogError(error.Message);
                return;
            }
            var texture = World.Graphics.CreateTexture(image.Width, image.Height, image.Pixels);
            onComplete(message, popup, Sprite.Create(texture, "Message " + message.id), texture);
        });
    }

    public void ShowPopup(Message message, GameObject? popup, Sprite? sprite, ITexture? texture) =>
        StartCoroutine(WaitUntilCanShow(message, popup, sprite, texture));

    /// <summary>A notice of the game's own (a reminder) as a toast, at once and over any screen; nothing is reported seen.</summary>
    public void ShowNotice(string title, string text)
    {
        if (_notificationMessage is null || _parent is null)
            return;
        _parent.SetActive(true);
        var shown = Instantiate(_notificationMessage, _parent);
        shown.SetActive(true);
        shown.GetComponent<MessagePopup>()?.Set(new Message { type = "toast", title = title, body = text, buttons = [new MessageButton { type = "primary", text = "OK" }] }, null);
    }

    public IEnumerator WaitUntilCanShow(Message message, GameObject? popup, Sprite? sprite, ITexture? texture)
    {
        ArgumentNullException.ThrowIfNull(message);
        while (!_canShowPopup)
            yield return null;
        if (popup is null || _parent is null)
            yield break;
        _parent.SetActive(true);
        var shown = Instantiate(popup, _parent);
        shown.SetActive(true);
        shown.GetComponent<MessagePopup>()?.Set(message, sprite, texture);
        AWS.Instance?.CallLambdaFunctionWithoutCallback(FunctionName, new MessageSeenPayload { UID = FacebookManager.FBid, lastSeenMessageID = message.id });
    }
}
