/*
 * Builds a banner as a canvas root holding a background strip and a clickable creative, all in
 * Create, which also fills the private fields that later calls dereference. The banner starts
 * hidden and empty. AdMediation passes each loaded ad to SetCreative and switches the root object
 * on or off separately, so a banner can be shown before its ad arrives or loaded while hidden. The
 * banner owns the texture it is given, releasing it on replacement or destruction.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Sdk.Ads;

/// <summary>A banner strip across the bottom (or top) of the screen: its creative centred on the background colour.</summary>
public sealed class AdBanner : Component
{
    /// <summary>Above the game's screens, below full-screen ads.</summary>
    public const int SortingOrder = 29000;

    /// <summary>The strip's height on the 540 × 960 canvas.</summary>
    public const float Height = 90;

    private ITexture? _texture;
    private Image? _background;
    private RawImage? _creative;
    private Action<AdBanner>? _onClicked;

    public Button? CreativeBtn;

    public string UnitId { get; private set; } = "";

    public BannerPosition Position { get; private set; }

    /// <summary>The ad on the strip, once one has loaded.</summary>
    public AdInfo? Ad { get; private set; }

    public bool IsLoaded => Ad is not null;

    public bool IsShown => gameObject.activeSelf;

    public Color BackgroundColor => _background!.color;

    internal static AdBanner Create(Scene scene, string unitId, BannerPosition position, Action<AdBanner> clicked)
    {
        var root = new GameObject("AdBanner " + unitId);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var strip = new GameObject("Strip", root);
        var top = position == BannerPosition.TopCenter;
        // Y grows downwards: a bottom strip is anchored at 1 and shifted by -45, half its height,
        // to sit inside the edge; a top strip uses 0 and +45.
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, top ? 0f : 1f), new Vector2(540, Height), new Vector2(0, top ? Height / 2 : -Height / 2));
        var background = strip.AddComponent<Image>();
        background.color = Color.Black;

        var creative = new GameObject("Creative", strip);
        creative.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(512, 80));
        var picture = creative.AddComponent<RawImage>();
        // Transparent until SetCreative turns it white, so only the background shows before an ad
        // loads.
        picture.color = Color.Clear;
        var button = creative.AddComponent<Button>();
        button.targetGraphic = picture;
        button.transition = SelectionTransition.None;

        var banner = root.AddComponent<AdBanner>();
        banner.UnitId = unitId;
        banner.Position = position;
        banner._background = background;
        banner._creative = picture;
        banner._onClicked = clicked;
        banner.CreativeBtn = button;
        button.onClick.AddListener(() =>
        {
            // The click handler in AdMediation reads Ad as non-null, so a press before the first
            // load must stop here.
            if (banner.IsLoaded)
                banner._onClicked?.Invoke(banner);
        });
        root.SetActive(false);
        return banner;
    }

    internal void SetBackground(Color colour) => _background!.color = colour;

    /// <summary>Puts a newly loaded ad on the strip; the previous creative's texture is released.</summary>
    internal void SetCreative(AdInfo ad, ITexture texture)
    {
        // Must run before the field is overwritten, or it would release the new texture and leak
        // the old.
        ReleaseTexture();
        _texture = texture;
        _creative!.texture = texture;
        _creative.color = Color.White;
        Ad = ad;
    }

    protected override void OnDestroy() => ReleaseTexture();

    private void ReleaseTexture()
    {
        if (_texture is not null)
            World.Graphics.Release(_texture);
        _texture = null;
    }
}
