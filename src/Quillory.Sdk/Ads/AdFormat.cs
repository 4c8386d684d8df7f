namespace Quillory.Sdk.Ads;

/// <summary>The three kinds of ad unit the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
