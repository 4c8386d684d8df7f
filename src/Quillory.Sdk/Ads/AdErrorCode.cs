namespace Quillory.Sdk.Ads;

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
