namespace Quillory.Sdk.Ads;

/// <summary>The unit ids the ad server knows out of the box, before operators configure their own.</summary>
public static class DefaultAdUnits
{
    public const string InterstitialAndroid = "interstitial-android";
    public const string RewardedAndroid = "rewarded-android";
    public const string BannerAndroid = "banner-android";
    public const string InterstitialIos = "interstitial-ios";
    public const string RewardedIos = "rewarded-ios";
    public const string BannerIos = "banner-ios";
}
