/// <summary>An ad report: "adsStarted" when a rewarded ad is about to show, "adsWatched" when the continue offer's ad was watched.</summary>
public sealed class AdEvent
{
    public string FBid = "";

    public string type = "";
}
