using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Sdk.Ads;

/// <summary>
/// A full-screen ad above everything: the creative, a countdown of its length in real time, and a close
/// control that appears after the ad's closable delay (and always at its end). It blocks every touch meant
/// for the game, which keeps running beneath it.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every screen of the game and every other SDK screen.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color BarColour = new(0f, 0f, 0f, 0.55f);
    private static readonly Color BadgeColour = new(0.98f, 0.8f, 0.24f);

    private LoadedAd _ad = null!;
    private ITexture? _texture;
    private Action<AdOverlay>? _onCompleted;
    private Action<AdOverlay>? _onClosed;
    private Action<AdOverlay>? _onClicked;
    private double _elapsed;
    private bool _closed;
    private bool _warned;
    private bool _pointerUpSinceShown;

    /// <summary>
    /// The creative takes no tap this soon after the ad opens, nor from a press that began before it opened:
    /// strokes meant for the card the player just tapped must not land on the ad.
    /// </summary>
    public const float CreativeGuardSeconds = 1f;

    public const string EarlyCloseWarning = "The reward needs the whole ad. Tap ✕ again to close without it.";

    public Button? CloseBtn;
    public Button? CreativeBtn;
    public Text? CountdownText;
    public Text? WarningText;

    public AdInfo Ad => _ad.Info;

    /// <summary>Seconds of the ad still to play.</summary>
    public float SecondsLeft => (float)Math.Max(0, _ad.Info.LengthSeconds - _elapsed);

    public bool CanClose { get; private set; }

    /// <summary>True once the ad has played to its end.</summary>
    public bool Completed { get; private set; }

    internal static AdOverlay Create(Scene scene, LoadedAd ad, ITexture texture, Action<AdOverlay> completed, Action<AdOverlay> closed, Action<AdOverlay> clicked)
    {
        var root = new GameObject("AdOverlay");
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var backdrop = new GameObject("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().color = Color.Black;

        var creative = new GameObject("Creative", root);
        creative.AddComponent<RectTransform>().Stretch();
        var picture = creative.AddComponent<RawImage>();
        picture.texture = texture;
        var creativeButton = creative.AddComponent<Button>();
        creativeButton.targetGraphic = picture;
        creativeButton.transition = SelectionTransition.None;

        var bar = new GameObject("TopBar", root);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(540, 72), new Vector2(0, 36));
        bar.AddComponent<Image>().color = BarColour;

        var badge = new GameObject("Badge", bar);
        badge.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(52, 32), new Vector2(44, 0));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.color = BadgeColour;
        badgeImage.cornerRadius = 8;
        badgeImage.raycastTarget = false;
        Label(badge, "Ad", 20, Color.Black).rectTransform.Stretch();

        var countdown = Label(bar, "", 24, Color.White);
        countdown.gameObject.name = "Countdown";
        countdown.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60));

        var close = new GameObject("CloseBtn", bar);
        close.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(56, 56), new Vector2(-40, 0));
        var closeImage = close.AddComponent<Image>();
        closeImage.color = new Color(1f, 1f, 1f, 0.9f);
        closeImage.cornerRadius = 28;
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = closeImage;
        Label(close, "X", 28, Color.Black).rectTransform.Stretch();

        var warning = new GameObject("Warning", root);
        warning.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(500, 96), new Vector2(0, 128));
        var warningImage = warning.AddComponent<Image>();
        warningImage.color = new Color(0f, 0f, 0f, 0.8f);
        warningImage.cornerRadius = 16;
        warningImage.raycastTarget = false;
        var warningText = Label(warning, EarlyCloseWarning, 22, Color.White);
        warningText.rectTransform.Stretch(16, 8, 16, 8);
        warningText.wordWrap = true;
        warning.SetActive(false);

        var overlay = root.AddComponent<AdOverlay>();
        overlay._ad = ad;
        overlay._texture = texture;
        overlay._onCompleted = completed;
        overlay._onClosed = closed;
        overlay._onClicked = clicked;
        overlay.CloseBtn = closeButton;
        overlay.CreativeBtn = creativeButton;
        overlay.CountdownText = countdown;
        overlay.WarningText = warningText;
        creativeButton.interactable = false;
        closeButton.onClick.AddListener(() => overlay.Close());
        creativeButton.onClick.AddListener(() => overlay._onClicked?.Invoke(overlay));
        overlay.Refresh();
        return overlay;
    }

    /// <summary>
    /// Closes the ad when its close control is showing; false (and nothing happens) before that. A rewarded
    /// ad closed before its end first says that the reward needs the whole ad; closing again closes it.
    /// </summary>
    public bool Close()
    {
        if (!CanClose || _closed)
            return false;
        if (_ad.Info.Format == AdFormat.Rewarded && !Completed && !_warned)
        {
            _warned = true;
            WarningText!.gameObject.parent!.SetActive(true);
            return false;
        }
        _closed = true;
        _onClosed?.Invoke(this);
        return true;
    }

    protected override void Update()
    {
        if (_closed)
            return;
        // Real time: the game may pause its own clock while an ad plays.
        _elapsed += Time.unscaledDeltaTime;
        if (!Input.pointerHeld)
            _pointerUpSinceShown = true;
        CreativeBtn!.interactable = _pointerUpSinceShown && _elapsed >= CreativeGuardSeconds;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_texture is not null)
            World.Graphics.Release(_texture);
        _texture = null;
    }

    private void Refresh()
    {
        if (!Completed && _elapsed >= _ad.Info.LengthSeconds)
        {
            Completed = true;
            CanClose = true;
            WarningText?.gameObject.parent?.SetActive(false);
            _onCompleted?.Invoke(this);
        }
        if (!CanClose && _elapsed >= _ad.ClosableAfterSeconds)
            CanClose = true;
        CloseBtn!.gameObject.SetActive(CanClose);
        var seconds = ((int)Math.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        CountdownText!.text = (_ad.Info.Format, Completed) switch
        {
            (AdFormat.Rewarded, true) => "Reward earned",
            (AdFormat.Rewarded, false) => $"Reward in {seconds} s",
            (_, true) => "",
            _ => $"Ad ends in {seconds} s",
        };
    }

    private static Text Label(GameObject parent, string content, float size, Color colour)
    {
        var text = new GameObject("Label", parent).AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = colour;
        text.horizontalAlignment = HorizontalAlignment.Center;
        text.verticalAlignment = VerticalAlignment.Middle;
        text.raycastTarget = false;
        return text;
    }
}
