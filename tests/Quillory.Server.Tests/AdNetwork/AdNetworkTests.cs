/*
 * Exercises the ad endpoints of a running server: loading an ad, then reporting it as shown or
 * completed. A load answers with an ad id that later reports must name, so the report tests load
 * first and pass the id on. Time is the server's test clock, which the tests advance by hand to
 * reach an ad's length or a unit's latency without real waiting. Some tests use the units the
 * server has by default; others write a settings file into the operator folder before the server
 * starts. AdViewStore's counts confirm what was stored, apart from what was answered.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text.Json;
using Quillory.Server.AdNetwork;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.AdNetwork;

public sealed class AdNetworkTests
{
    /// <summary>
    /// A PNG file starts with these eight bytes, so comparing them shows that the decoded creative
    /// is a PNG before its header is read.
    /// </summary>
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Units the server offers when no settings file is written, crossed with the dialects so that
    /// each unit runs on each database. Length and closable time are in seconds; the banner has 0
    /// for both.
    /// </summary>
    public static TheoryData<string, (string Unit, string Format, int Width, int Height, double Length, double Closable)> DefaultUnits() =>
        Dialects.Cross(new[]
        {
            // Drawn at the size shown: the whole canvas, and a banner at twice its slot.
            ("interstitial-android", "interstitial", 540, 960, 15.0, 5.0),
            ("rewarded-android", "rewarded", 540, 960, 30.0, 0.0),
            ("banner-android", "banner", 640, 100, 0.0, 0.0),
            ("rewarded-ios", "rewarded", 540, 960, 30.0, 0.0),
        });

    [Theory]
    [MemberData(nameof(DefaultUnits))]
    public async Task A_default_unit_fills_with_a_drawn_creative_of_its_format(string dialect, (string Unit, string Format, int Width, int Height, double Length, double Closable) unit)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");

        var (status, ad) = await LoadAsync(server, player.Token, unit.Unit, unit.Format);

        Answers.IsSuccess(status, ad);
        Assert.Equal((unit.Unit, unit.Format, "Quillory Ads"), (ad.GetProperty("unitId").GetString(), ad.GetProperty("format").GetString(), ad.GetProperty("network").GetString()));
        Assert.Equal((unit.Length, unit.Closable), (ad.GetProperty("lengthSeconds").GetDouble(), ad.GetProperty("closableAfterSeconds").GetDouble()));
        Assert.StartsWith("https://", ad.GetProperty("clickUrl").GetString(), StringComparison.Ordinal);
        var png = Convert.FromBase64String(ad.GetProperty("image").GetString()!);
        Assert.Equal(PngSignature, png[..8]);
        // In a PNG the signature takes 8 bytes and the first chunk's length and type 4 each, so
        // the width starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((unit.Width, unit.Height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        var (_, again) = await LoadAsync(server, player.Token, unit.Unit, unit.Format);
        // Loading the same unit again must give a new id, because reports are recorded once per ad
        // id and a reused id would swallow the second view's reports.
        Assert.NotEqual(ad.GetProperty("adId").GetString(), again.GetProperty("adId").GetString());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Fill_rate_zero_answers_no_fill_and_a_unit_of_its_own_rate_overrides_the_file(string dialect)
    {
        // The file-wide rate of 0 reaches "inter", which sets none of its own, while "always"
        // overrides it with 1. Both extremes leave nothing to chance, so the test cannot fail at
        // random.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => WriteSettings(folder, new
        {
            fillRate = 0,
            units = new object[]
            {
                new { unitId = "inter", format = "interstitial", lengthSeconds = 10, closableAfterSeconds = 3 },
                new { unitId = "always", format = "rewarded", lengthSeconds = 20, closableAfterSeconds = 0, fillRate = 1 },
            },
        }));
        var player = await server.LoginGuestAsync("device-a");

        // Asked five times, because a single empty answer could also come by luck from a rate
        // above zero.
        for (var i = 0; i < 5; i++)
        {
            var (status, body) = await LoadAsync(server, player.Token, "inter", "interstitial");
            // A 204 answer carries no body, so the parsed element stays at its default, whose kind
            // is Undefined.
            Assert.Equal((HttpStatusCode.NoContent, JsonValueKind.Undefined), (status, body.ValueKind));
        }
        var (filled, ad) = await LoadAsync(server, player.Token, "always", "rewarded");
        Answers.IsSuccess(filled, ad);
        // A load that was not filled must not count as served, or the operator's figures would
        // include ads nobody received.
        Assert.Equal(0, (await server.Get<AdViewStore>().CountAsync("inter", default)).Served);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_operators_latency_holds_back_every_answer(string dialect)
    {
        // Both units set 400 ms over the file-wide 50 ms. An answer after 50 ms would come too
        // early for the check at 399 ms, and one after 450 ms would miss the wait that follows 400
        // ms.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => WriteSettings(folder, new
        {
            latencyMs = 50,
            units = new object[]
            {
                new { unitId = "slow", format = "interstitial", lengthSeconds = 10, latencyMs = 400 },
                new { unitId = "none", format = "interstitial", lengthSeconds = 10, latencyMs = 400, fillRate = 0 },
            },
        }));
        var player = await server.LoginGuestAsync("device-a");

        // The second unit has a fill rate of 0, so the loop covers both a filled answer and an
        // empty one; an empty answer must be delayed as well.
        foreach (var unit in new[] { "slow", "none" })
        {
            // Taken before the load is sent, so that the timer the server starts for this request
            // is not missed. Advancing the clock before that timer exists would leave its full 400
            // ms still to run.
            var waiting = server.Clock.NextTimer;
            var load = LoadAsync(server, player.Token, unit, "interstitial");
            // The 20 seconds are real time, a limit that turns a missing timer into a failure
            // instead of a test that hangs.
            await waiting.WaitAsync(TimeSpan.FromSeconds(20));
            server.Clock.Advance(TimeSpan.FromMilliseconds(399));
            Assert.False(load.IsCompleted, $"{unit} answered before its latency");
            // 399 + 1 = 400 ms, exactly the unit's latency, so the answer is due at this step and
            // not after it.
            server.Clock.Advance(TimeSpan.FromMilliseconds(1));
            await load.WaitAsync(TimeSpan.FromSeconds(20));
        }
    }

    /// <summary>
    /// Request bodies are raw text because one of them is not valid JSON and could not be built by
    /// a serializer. Only the first case goes without a token; its body is otherwise a good
    /// request, so the 401 can come only from the missing session.
    /// </summary>
    public static TheoryData<string, (string Case, bool WithToken, string Body, HttpStatusCode Status)> Refusals() =>
        Dialects.Cross(new[]
        {
            ("no session", false, """{"unitId":"interstitial-android","format":"interstitial"}""", HttpStatusCode.Unauthorized),
            ("unknown unit", true, """{"unitId":"nobody","format":"interstitial"}""", HttpStatusCode.NotFound),
            ("wrong format for the unit", true, """{"unitId":"banner-android","format":"rewarded"}""", HttpStatusCode.BadRequest),
            ("unknown format", true, """{"unitId":"banner-android","format":"video"}""", HttpStatusCode.BadRequest),
            ("no unit", true, """{"format":"banner"}""", HttpStatusCode.BadRequest),
            ("not JSON", true, "{unitId", HttpStatusCode.BadRequest),
        });

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_load_the_server_cannot_serve_is_an_error_answer(string dialect, (string Case, bool WithToken, string Body, HttpStatusCode Status) refusal)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");

        var (status, answer) = await server.PostAsync("/ads/load", refusal.Body, refusal.WithToken ? player.Token : null);

        Assert.Equal(refusal.Status, status);
        Answers.ErrorMessage(answer);
    }

    /// <summary>
    /// Walks one ad through its order of reports: completed before it was shown is a conflict, the
    /// impression is recorded, completed too early is a conflict again, and completed after the
    /// full length is recorded. Repeats succeed but answer recorded = false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_rewarded_view_is_recorded_once_shown_and_once_watched_for_its_whole_length(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var player = await server.LoginGuestAsync("device-a");
        var adId = (await LoadAsync(server, player.Token, "rewarded-android", "rewarded")).Answer.GetProperty("adId").GetString()!;

        var neverShown = await ReportAsync(server, player.Token, "completed", adId);
        var shown = await ReportAsync(server, player.Token, "impression", adId);
        var shownAgain = await ReportAsync(server, player.Token, "impression", adId);
        // The default rewarded unit lasts 30 seconds. At 20 seconds a completion is refused; 10
        // more make exactly 30, which is accepted, so the limit itself counts as watched. The
        // early refusal does not spoil the ad for the later report.
        server.Clock.Advance(TimeSpan.FromSeconds(20));
        var tooSoon = await ReportAsync(server, player.Token, "completed", adId);
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        var watched = await ReportAsync(server, player.Token, "completed", adId);
        var watchedAgain = await ReportAsync(server, player.Token, "completed", adId);

        Assert.Equal(HttpStatusCode.Conflict, neverShown.Status);
        Assert.Equal(HttpStatusCode.Conflict, tooSoon.Status);
        Assert.Equal(
            [true, false, true, false],
            new[] { shown, shownAgain, watched, watchedAgain }.Select(r => r.Answer.GetProperty("recorded").GetBoolean()));
        // One load, one impression and one completion. The two conflicts and the two repeats must
        // add nothing.
        Assert.Equal(new AdViewCounts(1, 1, 1), await server.Get<AdViewStore>().CountAsync("rewarded-android", default));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Reports_are_refused_for_another_players_ad_an_unknown_ad_and_a_completed_interstitial(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var owner = await server.LoginGuestAsync("device-a");
        var other = await server.LoginGuestAsync("device-b");
        var rewarded = (await LoadAsync(server, owner.Token, "rewarded-android", "rewarded")).Answer.GetProperty("adId").GetString()!;
        var inter = (await LoadAsync(server, owner.Token, "interstitial-android", "interstitial")).Answer.GetProperty("adId").GetString()!;
        // The interstitial is shown and the clock moved a minute on, well past its 15 seconds, so
        // neither a missing impression nor a short view can explain the refusal of its completion.
        // What remains is its format, hence 400 and not 409.
        await ReportAsync(server, owner.Token, "impression", inter);
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        // Another player's ad answers 404 just as an unknown id does, so the answer does not
        // reveal that the ad exists.
        var cases = new[]
        {
            (await ReportAsync(server, other.Token, "impression", rewarded), HttpStatusCode.NotFound),
            (await ReportAsync(server, owner.Token, "impression", "no-such-ad"), HttpStatusCode.NotFound),
            (await ReportAsync(server, owner.Token, "completed", inter), HttpStatusCode.BadRequest),
            (await ReportAsync(server, null, "impression", rewarded), HttpStatusCode.Unauthorized),
        };

        Assert.All(cases, c =>
        {
            Assert.Equal(c.Item2, c.Item1.Status);
            Answers.ErrorMessage(c.Item1.Answer);
        });
        // The rewarded ad was served once, and the refused impressions from the other player and
        // from no session left its other counts at zero.
        Assert.Equal(new AdViewCounts(1, 0, 0), await server.Get<AdViewStore>().CountAsync("rewarded-android", default));
    }

    private static Task<(HttpStatusCode Status, JsonElement Answer)> LoadAsync(RunningServer server, string token, string unitId, string format) =>
        server.PostAsync("/ads/load", JsonSerializer.Serialize(new { unitId, format }), token);

    /// <summary>
    /// The report kind becomes the last part of the path. The token may be null so that a report
    /// without a session can be sent through the same helper.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Answer)> ReportAsync(RunningServer server, string? token, string report, string adId) =>
        server.PostAsync("/ads/" + report, JsonSerializer.Serialize(new { adId }), token);

    /// <summary>
    /// Property names are written exactly as the anonymous objects spell them, so those must match
    /// the names the server reads. Call it from the operator-folder callback, before the server
    /// starts.
    /// </summary>
    private static void WriteSettings(string operatorFolder, object settings) =>
        File.WriteAllText(Path.Combine(operatorFolder, AdNetworkFile.FileName), JsonSerializer.Serialize(settings));
}
