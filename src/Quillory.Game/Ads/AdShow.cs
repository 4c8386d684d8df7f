using Quillory.Engine;

/// <summary>
/// Paces the ads around cards. The pacing rule is fetched from the server once per start of the game;
/// <see cref="IsDone"/> tells the loading sequence it has been answered (or failed, leaving a fallback rule).
/// </summary>
public sealed class AdShow : Component
{
    public const string DefaultAdFunctionName = "Quillory-live-getAdDetails";

    /// <summary>The rule used when the server cannot give one: an ad every third card, no time gap.</summary>
    public const int FallbackCardsBetween = 2;

    public const int FallbackSecondsBetween = 0;

    /// <summary>The pacing rule has been answered, with or without error; cleared when the component is destroyed.</summary>
    public static bool IsDone { get; private set; }

    public static AdShow? instance { get; private set; }

    /// <summary>Whether interstitials are allowed at all.</summary>
    public bool ShowAds = true;

    /// <summary>The cloud function that answers the pacing rule.</summary>
    public string AdFunctionName = DefaultAdFunctionName;

    /// <summary>The rule in force: these starting values until the server's answer arrives.</summary>
    public AdDetails currentDetails = new() { CardsBetween = 2, SecondsBetween = 45 };

    /// <summary>The device clock (UTC) the gaps between ads are measured with.</summary>
    public TimeProvider clock = TimeProvider.System;

    /// <summary>Time of the last ad (UTC).</summary>
    public DateTime lastcard;

    /// <summary>An interstitial has been seen since the last continue offer.</summary>
    public bool interstialSeen;

    /// <summary>Cards started since the last ad.</summary>
    public int cardInterval;

    public string incrementAdsWatchedFunctionName = "Quillory-live-incrementAdsWatched";

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        StartupNotifications.OnUserInitChecksComplete.Add(CheckAdRequirments);
        lastcard = clock.GetUtcNow().UtcDateTime;
        cardInterval = 0;
        interstialSeen = false;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(CheckAdRequirments);
        instance = null;
        IsDone = false;
    }

    /// <summary>Fetches the pacing rule.</summary>
    public void CheckAdRequirments()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("Ad Show_ No cloud client", this);
            return;
        }
        var request = new CardsStateRequest { FBid = aws._fbManager?.FBid ?? "", newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<AdDetails>(AdFunctionName, request, OnAdDetailsReceived);
    }

    private void OnAdDetailsReceived(string? error, AdDetails details)
    {
        if (isDestroyed)
            return;
        if (string.IsNullOrEmpty(error))
        {
            currentDetails = details;
        }
        else
        {
            currentDetails.CardsBetween = FallbackCardsBetween;
            currentDetails.SecondsBetween = FallbackSecondsBetween;
            DebugDev.Log("Ad Show_ No Details Grabbed.");
        }
        IsDone = true;
    }
}
