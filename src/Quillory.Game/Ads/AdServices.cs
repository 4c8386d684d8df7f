using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;
using Quillory.Sdk.Ads;

namespace Orlix;

/// <summary>Builds the ads object: the facade with its network integration and consent controller, and the canvas the consent question shows on.</summary>
public static class AdServices
{
    public const string ObjectName = "Ads";

    /// <summary>Above the game's screens and popups, below the offline screen and the ads themselves.</summary>
    public const int ConsentSortingOrder = 850;

    /// <summary>Adds the ads object as a root of <paramref name="scene"/> (the persistent scene) over <paramref name="sdk"/>.</summary>
    public static AdController Create(Scene scene, AdMediation sdk, AdSettings settings, IFont? regular = null, IFont? bold = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(settings);
        var root = new GameObject(ObjectName);
        scene.AddRootObject(root);
        var canvas = new GameObject("Consent Canvas", root);
        canvas.AddComponent<Canvas>().sortingOrder = ConsentSortingOrder;
        var template = AdConsentPopupView.CreateTemplate(canvas, regular, bold);
        var gdpr = root.AddComponent<GDPRController>(g => g._gdprPopup = template.gameObject);
        root.AddComponent<Applovin>(a =>
        {
            a.sdk = sdk;
            a.ApplovinKey = settings.SdkKey;
            a.ApplovinInterstitialAdUnitId_Android = settings.InterstitialAndroid;
            a.ApplovinRewardedAdUnitId_Android = settings.RewardedAndroid;
            a.ApplovinBannerAdUnitId_Android = settings.BannerAndroid;
            a.ApplovinInterstitialAdUnitId_IOS = settings.InterstitialIos;
            a.ApplovinRewardedAdUnitId_IOS = settings.RewardedIos;
            a.ApplovinBannerAdUnitId_IOS = settings.BannerIos;
            a._bannerBackgroundColor = settings.BannerBackground;
        });
        return root.AddComponent<AdController>(c =>
        {
            c._gdprController = gdpr;
            c._startManually = settings.StartManually;
        });
    }
}
