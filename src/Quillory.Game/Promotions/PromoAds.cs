using System.Collections;
using Orlix;
using Quillory.Engine;

/// <summary>
/// The rewarded video a missed door or chest is opened with: shown at once when ready, otherwise waited for a
/// limited time. Exactly one of the two actions runs: <c>watched</c> once the video was seen to its end,
/// <c>notWatched</c> when none filled in time or it was closed early.
/// </summary>
public static class PromoAds
{
    public const float PollSeconds = 0.3f;

    /// <summary>Real seconds to wait for a video before giving up; the overlay must never wait forever.</summary>
    public const float WaitLimitSeconds = 10f;

    public static IEnumerator ShowRewarded(Scene scene, string placement, Action watched, Action notWatched)
    {
        var ads = AdController.Instance;
        if (ads is null)
        {
            notWatched();
            yield break;
        }
        if (!ads.IsRewardedAdReady())
        {
            ads.RequestRewardedAd();
            var waited = 0f;
            var poll = new WaitForSecondsRealtime(PollSeconds);
            while (!ads.IsRewardedAdReady() && waited < WaitLimitSeconds)
            {
                yield return poll;
                waited += PollSeconds;
            }
            if (!ads.IsRewardedAdReady())
            {
                NoAdNotice.Show(scene);
                notWatched();
                yield break;
            }
        }
        ads.ShowRewardedAd(placement, watched, notWatched);
    }
}
