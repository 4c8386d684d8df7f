/// <summary>The ad pacing rule.</summary>
public sealed class AdDetails
{
    /// <summary>An interstitial comes only when more than this many cards were started since the last ad...</summary>
    public int CardsBetween;

    /// <summary>...and at least this many seconds (or a minute) have passed since it.</summary>
    public int SecondsBetween;
}
