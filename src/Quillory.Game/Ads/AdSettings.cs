using Quillory.Engine;
using Quillory.Sdk.Ads;

namespace Orlix;

/// <summary>The deployment settings of the ads: the network's SDK key and unit ids (placeholders by default) and the banner colour.</summary>
public sealed record AdSettings
{
    /// <summary>The backdrop's night purple, so the strip reads as part of the game.</summary>
    public static readonly Color DefaultBannerBackground = new(0.043f, 0.024f, 0.125f, 1f);

    public string SdkKey { get; init; } = Applovin.PlaceholderKey;

    public string InterstitialAndroid { get; init; } = DefaultAdUnits.InterstitialAndroid;

    public string RewardedAndroid { get; init; } = DefaultAdUnits.RewardedAndroid;

    public string BannerAndroid { get; init; } = DefaultAdUnits.BannerAndroid;

    public string InterstitialIos { get; init; } = DefaultAdUnits.InterstitialIos;

    public string RewardedIos { get; init; } = DefaultAdUnits.RewardedIos;

    public string BannerIos { get; init; } = DefaultAdUnits.BannerIos;

    public Color BannerBackground { get; init; } = DefaultBannerBackground;

    /// <summary>When set, nothing starts the ads until someone calls <see cref="AdController.Init"/>.</summary>
    public bool StartManually { get; init; }
}
