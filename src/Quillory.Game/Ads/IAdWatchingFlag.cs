/// <summary>The card screen's flag that an ad is on screen, set before one shows.</summary>
public interface IAdWatchingFlag
{
    bool watchingAd { get; set; }
}
