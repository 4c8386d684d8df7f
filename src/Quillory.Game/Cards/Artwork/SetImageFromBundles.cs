using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// Shows a bundle sprite, by name, on the image of its object once the artwork has loaded; until then, or
/// when no bundle holds that name, the image keeps what it shows (the default sprite at first).
/// </summary>
public sealed class SetImageFromBundles : Component
{
    public Sprite? _defaultSprite;

    public string _bundleSpriteName = "";

    private Image? _img;
    private Action? _update;

    protected override void Awake()
    {
        _img = GetComponent<Image>();
        if (_img is not null && _defaultSprite is not null)
            _img.sprite = _defaultSprite;
        _update = UpdateImage;
        DownloadImages.OnServerImagesLoaded.Add(_update);
    }

    protected override void OnEnable() => UpdateImage();

    protected override void OnDestroy()
    {
        if (_update is not null)
            DownloadImages.OnServerImagesLoaded.Remove(_update);
    }

    private void UpdateImage()
    {
        if (!DownloadImages.ImagesReady || _img is null || string.IsNullOrEmpty(_bundleSpriteName))
            return;
        if (DownloadImages.Sprites.TryGetValue(_bundleSpriteName, out var sprite))
            _img.sprite = sprite;
    }
}
