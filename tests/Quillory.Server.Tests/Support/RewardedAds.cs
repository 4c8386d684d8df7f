using System.Net;
using System.Text.Json;

namespace Quillory.Server.Tests.Support;

/// <summary>Rewarded ads watched through the ad endpoints as the game's ad SDK does, and grants that send their receipts.</summary>
public static class RewardedAds
{
    public const string DoubleTokens = "double-tokens";
    public const string ExtraCards = "extra-cards";
    public const string ReceiptHeader = "X-Quillory-Ad-Receipt";

    /// <summary>
    /// Loads and displays <paramref name="count"/> rewarded ads, lets their 30 s pass on the server's clock (once for
    /// all), and completes each for the placement; answers their receipts.
    /// </summary>
    public static async Task<string[]> WatchRewardedAdsAsync(this RunningServer server, string token, string placement, int count = 1)
    {
        var ads = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var (status, ad) = await server.PostAsync("/ads/load", """{"unitId":"rewarded-android","format":"rewarded"}""", token);
            Answers.IsSuccess(status, ad);
            var adId = ad.GetProperty("adId").GetString()!;
            Answers.IsSuccess(HttpStatusCode.OK, (await server.PostAsync("/ads/impression", JsonSerializer.Serialize(new { adId }), token)).Answer);
            ads.Add(adId);
        }
        server.Clock.Advance(TimeSpan.FromSeconds(30));
        var receipts = new List<string>();
        foreach (var adId in ads)
        {
            var (status, completed) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId, placement }), token);
            Answers.IsSuccess(status, completed);
            receipts.Add(completed.GetProperty("receipt").GetString()!);
        }
        return [.. receipts];
    }

    public static async Task<string> WatchRewardedAdAsync(this RunningServer server, string token, string placement) =>
        (await server.WatchRewardedAdsAsync(token, placement))[0];

    /// <summary>Calls a cloud function with the receipt beside its record, as the game's cloud SDK sends it.</summary>
    public static Task<(HttpStatusCode Status, JsonElement Answer)> CallWithReceiptAsync(this RunningServer server, string function, string token, object request, string? receipt) =>
        server.PostAsync("/functions/" + function, JsonSerializer.Serialize(request), token, receipt is null ? null : [(ReceiptHeader, receipt)]);
}
