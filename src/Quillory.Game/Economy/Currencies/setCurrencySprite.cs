using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Keeps an image showing the player's currency icon: on each activation and whenever the currency changes.</summary>
public sealed class setCurrencySprite : Component
{
    /// <summary>The image to drive; the one on this object when the scene sets none.</summary>
    public Image? _image;

    private Action? _update;

    protected override void Awake()
    {
        _update = UpdateIcon;
        CurrencyController.OnCurrencyConfirmed.Add(_update);
        CurrencyController.OnCurrencyChanged.Add(_update);
    }

    protected override void OnEnable() => UpdateIcon();

    protected override void OnDestroy()
    {
        if (_update is null)
            return;
        CurrencyController.OnCurrencyConfirmed.Remove(_update);
        CurrencyController.OnCurrencyChanged.Remove(_update);
    }

    public void UpdateIcon()
    {
        _image ??= GetComponent<Image>();
        if (_image is null)
            return;
        // An icon the artwork does not have yet leaves the last one showing rather than a blank box.
        if (CurrencyController.instance?.getCurrencyIcon() is { } icon)
            _image.sprite = icon;
        // Until there is an icon at all, an image without a sprite would draw a plain box.
        _image.enabled = _image.sprite is not null;
    }
}
