/*
 * Checks on each database dialect that the two known ad report types are stored for the calling
 * player, and that an unknown type or another player's id is refused and stores nothing. Answers
 * are checked first, then the stored events.
 */
using System.Net;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class AdReportTests
{
    private const string Reports = "Quillory-live-incrementAdsWatched";

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Both_ad_reports_are_kept_for_the_caller_and_anything_else_changes_nothing(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // The second player is logged in so that the 403 below concerns a real player's id, not an
        // unknown one.
        await server.LoginGuestAsync("device-b");

        var (startedStatus, started) = await server.CallAsync(Reports, a.Token, new { FBid = "device-a", type = "adsStarted" });
        var (watchedStatus, watched) = await server.CallAsync(Reports, a.Token, new { FBid = "device-a", type = "adsWatched" });
        var (unknownStatus, _) = await server.CallAsync(Reports, a.Token, new { FBid = "device-a", type = "adsSkipped" });
        var (othersStatus, _) = await server.CallAsync(Reports, a.Token, new { FBid = "device-b", type = "adsWatched" });

        Answers.IsSuccess(startedStatus, started);
        Answers.IsSuccess(watchedStatus, watched);
        Assert.Equal(HttpStatusCode.BadRequest, unknownStatus);
        Assert.Equal(HttpStatusCode.Forbidden, othersStatus);
        // The query has no player filter, so a row wrongly stored for device-b would show up as
        // well. Ordering by id gives the order in which the reports were stored.
        var kept = await server.Get<Database>().ReadAsync(async sql =>
            await sql.ListAsync<string>("SELECT player_id || ':' || event FROM analytics_events WHERE location = 'Ads' ORDER BY id"), CancellationToken.None);
        Assert.Equal(["device-a:adsStarted", "device-a:adsWatched"], kept);
    }
}
