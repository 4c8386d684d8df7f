using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Turns its object about its z axis at a steady speed (a spinner, a shine).</summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    public RectTransform? ObjectRectTransform;

    protected override void Awake() => ObjectRectTransform ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        if (ObjectRectTransform is { } rect)
            rect.localEulerAngles = rect.localEulerAngles with { Z = rect.localEulerAngles.Z + speed * Time.deltaTime };
    }
}

/// <summary>Hides a development-only object in release builds each time this becomes active.</summary>
public sealed class HideInRelease : Component
{
    public GameObject? _target;

    /// <summary>Whether this is a development build; release builds hide the target.</summary>
    public bool isActive = IsDevelopmentBuild;

#if DEBUG
    public const bool IsDevelopmentBuild = true;
#else
    public const bool IsDevelopmentBuild = false;
#endif

    protected override void OnEnable()
    {
        if (!isActive)
            _target?.SetActive(false);
    }
}

/// <summary>Hides its object on the given platforms when created (store-only buttons, phone-only hints).</summary>
public sealed class HideOnPlatform : Component
{
    public List<string> platforms = [];

    /// <summary>The platform this build runs on.</summary>
    public static string Current => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    protected override void Awake()
    {
        if (platforms.Contains(Current))
            gameObject.SetActive(false);
    }
}

/// <summary>Colours a button's caption by whether the button can be pressed.</summary>
public sealed class btnInteractableTextColorChange : Component
{
    public Color _interactableTextColor = ScenePalette.Ink;

    public Color _nonInteractableTextColor = ScenePalette.Muted;

    public Text? _targetText;

    public Button? _buttonToMonitor;

    protected override void Update()
    {
        if (_targetText is null || _buttonToMonitor is null)
            return;
        _targetText.color = _buttonToMonitor.IsInteractable() ? _interactableTextColor : _nonInteractableTextColor;
    }
}

/// <summary>The legal line: its template with the current year as {0}, and each written "\n" as a line break.</summary>
public sealed class Disclaimer : Component
{
    public string template = "";

    public Text? label;

    protected override void Awake()
    {
        if ((label ??= GetComponent<Text>()) is not { } text)
            return;
        text.text = Format(template, DateTime.UtcNow.Year);
    }

    public static string Format(string template, int year)
    {
        ArgumentNullException.ThrowIfNull(template);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, year).Replace("\\n", "\n", StringComparison.Ordinal);
    }
}

/// <summary>Shows "v" and the app's version when it starts.</summary>
public sealed class displayAppVersion : Component
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.text = "v" + Application.version;
    }
}

/// <summary>Shows the player's id, for support requests.</summary>
public sealed class displayGameID : Component
{
    public const string Format = "GAME ID: ";

    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.text = Format + FacebookManager.FBid;
    }
}

/// <summary>Rebuilds its own layout at once when shown; an emptied holder removes itself when hidden.</summary>
public sealed class SizeFixer : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<RectTransform>() is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    protected override void OnDisable()
    {
        if (gameObject.childCount == 0 && !gameObject.isDestroyed)
            Destroy(gameObject);
    }
}

/// <summary>Rebuilds another object's layout one frame after this becomes active, once its content has settled.</summary>
public sealed class DoRelayout : Component
{
    public GameObject? _layoutToRebuild;

    public RectTransform? _targetTranform;

    protected override void OnEnable() => StartCoroutine(Relayout());

    private System.Collections.IEnumerator Relayout()
    {
        yield return null;
        _targetTranform ??= _layoutToRebuild?.GetComponent<RectTransform>();
        if (_targetTranform is { } target)
            LayoutRebuilder.ForceRebuildLayoutImmediate(target);
    }
}
