using Orlix;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>Dims two controls while no interstitial, or no rewarded ad, is ready to show.</summary>
public sealed class AdstatusMonitor : Component
{
    public const float ReadyAlpha = 1f;

    public const float NotReadyAlpha = 0.2f;

    public CanvasGroup? _showInter;

    public CanvasGroup? _showVideo;

    /// <summary>
    /// A small panel under <paramref name="parent"/> at (x, y) with two buttons that show an interstitial and a
    /// rewarded ad, each dimmed while its ad is not ready.
    /// </summary>
    public static AdstatusMonitor Build(GameObject parent, float x, float y, IFont? regular = null, IFont? bold = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var kit = new SceneKit(regular, bold);
        var panel = SceneKit.Panel(parent, "Ad Status", new Frame(x, y, 300f, 92f), ScenePalette.Plum, 18f);
        var button = ButtonStyle.Primary with { TextSize = 18f };
        var inter = kit.Button(panel, "Show Inter", new Frame(14f, 18f, 130f, 56f), button, "Interstitial");
        var video = kit.Button(panel, "Show Video", new Frame(156f, 18f, 130f, 56f), button, "Video");
        inter.onClick.AddListener(() => AdController.Instance?.ShowInterstitialAd());
        video.onClick.AddListener(() => AdController.Instance?.ShowRewardedAd(null));
        return panel.AddComponent<AdstatusMonitor>(m =>
        {
            m._showInter = inter.gameObject.AddComponent<CanvasGroup>();
            m._showVideo = video.gameObject.AddComponent<CanvasGroup>();
        });
    }

    protected override void Update()
    {
        if (AdController.Instance is not { } ads)
            return;
        Show(_showVideo, ads.IsRewardedAdReady());
        Show(_showInter, ads.IsInterstitialAdReady());
    }

    private static void Show(CanvasGroup? group, bool ready)
    {
        if (group is null)
            return;
        group.alpha = ready ? ReadyAlpha : NotReadyAlpha;
        group.interactable = ready;
    }
}
