/*
 * Turns a won prize into a popup and a line of text to share. setInfo stores the prize and arms
 * the popup. showPopup, which does nothing unless armed, fills in the name, picture, prize and
 * shareString, then starts ShowWhenFree, which polls the popup machine until no state is current,
 * switches to this popup and disarms. The share button sends a screenshot with shareString. Build
 * creates the popup's objects and wires them, but leaves _stateMachinePopups to its caller.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// After a successful cash-out request: a popup showing what the player won, to share with a screenshot.
/// Armed by <see cref="setInfo"/>, shown once per arming when no other popup is up.
/// </summary>
public sealed class SharePrice : Component
{
    /// <summary>Narrower screens than this (width over height) have room for the balloons.</summary>
    public const float BalloonsBelowAspect = 0.6f;

    public const float WaitSeconds = 0.3f;

    private static readonly WorldLocal<SharePrice?> InstanceSlot = new();
    public static SharePrice? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public WebPicture? _profile;

    public Text? _name;

    public Text? _prize;

    public GameObject? _poundsIcon;

    public GameObject? _balloons;

    /// <summary>
    /// While this is null, ShowWhenFree finds nothing to wait for, shows nothing and still clears
    /// ready.
    /// </summary>
    public StateMachine? _stateMachinePopups;

    public State? _sharePricePopup;

    public ShareScript? _shareScript;

    public string shareString = "";

    public bool ready;

    public string _prizeString = "";

    public bool _isMoney;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Also clears an arming made before Start ran, so setInfo has to come after it.
    /// </summary>
    protected override void Start() => ready = false;

    protected override void OnDestroy()
    {
        // A later instance may have taken the slot in its Awake; clearing it then would lose that
        // one.
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>
    /// The prize comes bare, as ShareText puts the currency symbol or "a " in front: "12.50" for
    /// money, "gift card" otherwise.
    /// </summary>
    public void setInfo(string prize, bool isMoney)
    {
        _prizeString = prize ?? "";
        _isMoney = isMoney;
        ready = true;
    }

    /// <summary>"I won £12.50 on Quillory!" for money, "I won a gift card on Quillory!" otherwise.</summary>
    public static string ShareText(string prize, bool isMoney, string currencySymbol) =>
        "I won " + (isMoney ? currencySymbol : "a ") + prize + " on Quillory!";

    /// <summary>
    /// 540 by 960 gives 0.5625 and shows them; 768 by 1024 gives 0.75 and doesn't. The cast keeps
    /// the fraction that integer division would drop, and a zero height gives false before any
    /// division.
    /// </summary>
    public static bool ShowsBalloons(int width, int height) => height > 0 && (float)width / height < BalloonsBelowAspect;

    public void showPopup()
    {
        if (!ready)
            return;
        var manager = FacebookManager.instance;
        var first = manager?._firstname.Value ?? "";
        var surname = manager?._surname.Value ?? "";
        // "Ada" and "Lovelace" give "Ada L.". A text element is taken rather than a char, so a
        // letter made of several chars stays whole.
        var name = first + " " + (surname.Length > 0 ? StringInfo.GetNextTextElement(surname) : "") + ".";
        // Without a loaded profile picture the sprite is null, and WebPicture then shows initials
        // made from the full name passed here.
        if (_profile is not null)
            _profile.ShowSprite(first + " " + surname, FacebookManager.ProfilePicLoaded ? FacebookManager.ProfileSprite : null);
        if (_name is not null)
            _name.text = name;
        var symbol = UtilsScratch.getCurrencySymbol();
        _poundsIcon?.SetActive(_isMoney);
        if (_prize is not null)
        {
            var rect = _prize.rectTransform;
            // Money sets the prize 25 to the right, beside the icon shown for it; X is assigned
            // outright, so repeated calls don't add up.
            rect.anchoredPosition = rect.anchoredPosition with { X = _isMoney ? 25f : 0f };
            _prize.text = _prizeString;
        }
        _balloons?.SetActive(ShowsBalloons(Screen.width, Screen.height));
        shareString = ShareText(_prizeString, _isMoney, symbol);
        StartCoroutine(ShowWhenFree());
    }

    public void share() => _shareScript?.ShareScreenshotWithText(shareString);

    private IEnumerator ShowWhenFree()
    {
        // A current state means another popup is up, and changing state now would take its place.
        while (_stateMachinePopups?.currentState is not null)
            yield return new WaitForSeconds(WaitSeconds);
        if (_sharePricePopup is not null)
            _stateMachinePopups?.ChangeState(_sharePricePopup.gameObject);
        // Disarmed after the wait, so the next showPopup does nothing until setInfo is called
        // again.
        ready = false;
    }

    /// <summary>The popup, a state of the popup machine on <paramref name="popups"/>.</summary>
    public static SharePrice Build(GameObject popups, SceneKit kit, ShareScript share)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(kit);
        const float width = 440f;
        var root = SceneKit.Fill(popups, "Share Prize Popup").gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var balloons = SceneKit.Box(root, "Balloons", Frame.Screen).gameObject;
        SceneKit.Disc(balloons, "Balloon Left", new Vector2(90f, 230f), 44f, ScenePalette.Coral);
        SceneKit.Disc(balloons, "Balloon Right", new Vector2(450f, 210f), 40f, ScenePalette.Gold);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 290f, width, 420f), ScenePalette.Panel, 28f);
        var pictureHolder = SceneKit.Box(panel, "Profile", new Frame(width / 2f - 50f, 24f, 100f, 100f)).gameObject;
        var picture = WebPicture.Build(pictureHolder, kit, 100f);
        var name = kit.Label(panel, "Name", new Frame(0f, 132f, width, 36f), new TextStyle { Size = 26f, Bold = true });
        kit.Label(panel, "Won", new Frame(0f, 172f, width, 30f), new TextStyle { Size = 20f, Colour = ScenePalette.Muted }, "just won");
        var icon = SceneKit.Picture(panel, "Currency", new Frame(width / 2f - 110f, 212f, 44f, 44f)).gameObject;
        var prize = kit.Label(panel, "Prize", new Frame(20f, 208f, width - 40f, 52f), new TextStyle { Size = 38f, Colour = ScenePalette.Gold, Bold = true });
        var shareButton = kit.Button(panel, "Share", new Frame(60f, 290f, width - 120f, 56f), ButtonStyle.Primary with { TextSize = 22f }, "Share my win");
        var close = kit.Button(panel, "Close", new Frame(140f, 356f, width - 280f, 44f), ButtonStyle.Secondary with { TextSize = 18f }, "Close");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Share Prize Popup");
        var state = root.AddComponent<State>();
        close.onClick.AddListener(state.Exit);
        // The component sits on popups rather than on root, which starts inactive, so the wait in
        // ShowWhenFree doesn't depend on the popup already being active.
        var component = popups.AddComponent<SharePrice>(s =>
        {
            s._profile = picture;
            s._name = name;
            s._prize = prize;
            s._poundsIcon = icon;
            s._balloons = balloons;
            s._sharePricePopup = state;
            s._shareScript = share;
        });
        shareButton.onClick.AddListener(component.share);
        return component;
    }
}
