namespace Quillory.Sdk.Ads;

/// <summary>The three kinds of ad unit the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Why a load or a display failed.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad for the unit this time.</summary>
    NoFill = 204,

    /// <summary>The SDK has not been started, or its initialised notification has not arrived yet.</summary>
    NotInitialized = -1,

    /// <summary>Show was asked of a unit with no loaded ad.</summary>
    NotReady = -2,

    /// <summary>Another full-screen ad is on screen.</summary>
    AlreadyShowing = -3,

    /// <summary>The ad server refused the request (unknown unit, no session, ...).</summary>
    Refused = -4,

    /// <summary>The ad server did not answer in time.</summary>
    Timeout = -5,

    /// <summary>The ad server could not be reached.</summary>
    NetworkFailure = -6,

    /// <summary>The ad's creative could not be read.</summary>
    InvalidCreative = -7,
}

/// <summary>One mediated network's part in a load attempt.</summary>
public sealed record AdNetworkResponse(string MediatedNetwork, long LatencyMillis, string Credentials, string Error);

/// <summary>The mediation waterfall a load went through.</summary>
public sealed record AdWaterfall(string Name, string TestName, long LatencyMillis, IReadOnlyList<AdNetworkResponse> NetworkResponses);

/// <summary>What went wrong with a load or a display.</summary>
public sealed record AdError(AdErrorCode Code, string Message, string AdLoadFailureInfo, AdWaterfall Waterfall);

/// <summary>The ad a notification is about; empty texts and zero length when none was loaded.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string AdId, string NetworkName, double LengthSeconds, string ClickUrl);

/// <summary>What a rewarded ad pays; the game decides what the reward really is.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The argument of the initialised notification.</summary>
public sealed record AdSdkConfiguration(bool HasUserConsent);

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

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
