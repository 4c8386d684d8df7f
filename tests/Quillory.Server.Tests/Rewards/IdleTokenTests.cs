/*
 * Reports the start of an absence, moves the server's clock and then collects, checking that the
 * payment follows the time that passed there. The table test interprets a list of steps, where a
 * number moves the clock and anything else is sent as an operation through CallAsync. The other
 * tests cover doubling, which needs a receipt for its own placement, and ten collects sent at
 * once. The ledger is compared with the answers each time, so a payment made twice would show.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests.Rewards;

/// <summary>Idle tokens pay the time away by the server's clock, once per reported start, at the configured rate and cap.</summary>
public sealed class IdleTokenTests
{
    private const string IdleFunctions = "IdleFunctions";
    private const string IdleTokenGain = "IdleTokenGain";
    private const string IdleDouble = "idle-double";

    /// <summary>
    /// Null Settings leaves idle.json unwritten, so the server's own rate and cap apply. Coins is
    /// the balance after the last step, summed over all absences in the case.
    /// </summary>
    public sealed record Away(string Name, string? Settings, string[] Steps, int Coins)
    {
        public override string ToString() => Name;
    }

    // "SetTime" and "Collect" are the game's operations; a number is seconds let pass on the server's clock.
    private static readonly Away[] Aways =
    [
        new("10 minutes at 2 a second", null, ["SetTime", "600", "Collect"], 1_200),
        new("2 hours, held to the cap", null, ["SetTime", "7200", "Collect"], 5_000),
        new("26 hours, the cap without overflow", null, ["SetTime", "93784", "Collect"], 5_000),
        new("no time reported", null, ["600", "Collect"], 0),
        new("a second collect of one absence", null, ["SetTime", "600", "Collect", "600", "Collect"], 1_200),
        new("a later report starts the time away again", null, ["SetTime", "600", "SetTime", "60", "Collect"], 120),
        new("two absences pay each", null, ["SetTime", "600", "Collect", "SetTime", "30", "Collect"], 1_260),
        new("rate and cap from idle.json", """{"tokensPerSecond": 5, "maximumTokenAmount": 1000}""", ["SetTime", "100", "Collect", "SetTime", "900", "Collect"], 1_500),
    ];

    /// <summary>
    /// The cap applies to each absence, not to the total. With no settings, 600 s at 2 a second
    /// give 1,200, while 7,200 s would give 14,400 and are held to 5,000. With idle.json, 100 s at
    /// 5 give 500 and 900 s are held to 1,000, together 1,500.
    /// </summary>
    public static TheoryData<string, Away> AwayCases() => Dialects.Cross(Aways);

    [Theory]
    [MemberData(nameof(AwayCases))]
    public async Task Collect_pays_the_time_away_the_server_measured_once(string dialect, Away test)
    {
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder =>
        {
            if (test.Settings is not null)
                File.WriteAllText(Path.Combine(folder, "idle.json"), test.Settings);
        });
        var a = await server.LoginGuestAsync("device-a");
        // Holds the answer of the latest operation. Each case must end with an operation, because
        // that answer is compared after the loop and an unset element has no text to read.
        JsonElement last = default;
        foreach (var step in test.Steps)
        {
            // A step that parses as a number is time, never an operation, and leaves the last
            // answer untouched.
            if (int.TryParse(step, out var seconds))
            {
                server.Clock.Advance(TimeSpan.FromSeconds(seconds));
                continue;
            }
            var (status, answer) = await CallAsync(server, a, step);
            Answers.IsSuccess(status, answer);
            last = answer;
        }

        Assert.Equal($$"""{"coins":{{test.Coins}},"money":0}""", last.GetRawText());
        // The answer could be right while the books are not, so the ledger must add up to the same
        // sum.
        Assert.Equal(test.Coins, (await server.LedgerOfAsync(a.PlayerId)).Coins);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Double_pays_twice_only_against_an_ad_watched_for_it(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        await CallAsync(server, a, "SetTime");
        // 540 s plus two ads of 30 s make 600 s, which at 2 a second are 1,200 tokens, or 2,400
        // doubled. Adding or removing an ad here changes every expected amount below.
        server.Clock.Advance(TimeSpan.FromSeconds(540)); // each ad watched lets 30 s pass
        var wrongAd = await server.WatchRewardedAdAsync(a.Token, "double-tokens");
        var rightAd = await server.WatchRewardedAdAsync(a.Token, IdleDouble);

        // The preview must come before the doubling and must not end the absence, since the full
        // 600 s are still paid afterwards.
        var (gain, preview) = await server.CallAsync(IdleTokenGain, a.Token, new { FBid = a.PlayerId, gameName = "quillory" });
        // Neither refusal may use up the time away; otherwise the right receipt would find nothing
        // left to double.
        var (unwatched, _) = await CallAsync(server, a, "Double");
        var (wrong, _) = await CallAsync(server, a, "Double", wrongAd);
        var (doubled, wallet) = await CallAsync(server, a, "Double", rightAd);
        var (again, repeat) = await CallAsync(server, a, "Double", rightAd);

        Assert.Equal((HttpStatusCode.OK, """{"tokensWhileAwayGained":1200,"timeAway":600,"delayTime":2}"""), (gain, preview.GetRawText()));
        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (unwatched, wrong));
        Assert.Equal((HttpStatusCode.OK, """{"coins":2400,"money":0}"""), (doubled, wallet.GetRawText()));
        // A repeat with the same receipt is answered with the unchanged balance instead of an
        // error, and the ledger still has one entry.
        Assert.Equal((HttpStatusCode.OK, """{"coins":2400,"money":0}"""), (again, repeat.GetRawText()));
        Assert.Equal((1L, 2400L), await server.LedgerOfAsync(a.PlayerId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Collects_sent_at_once_pay_the_time_away_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        await CallAsync(server, a, "SetTime");
        server.Clock.Advance(TimeSpan.FromMinutes(10));

        var collects = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => CallAsync(server, a, "Collect")));

        // All ten calls report the balance after the single payment, so a caller can't tell from
        // its answer whether its own request paid.
        Assert.All(collects, c => Assert.Equal((HttpStatusCode.OK, """{"coins":1200,"money":0}"""), (c.Status, c.Answer.GetRawText())));
        Assert.Equal((1L, 1200L), await server.LedgerOfAsync(a.PlayerId));
    }

    /// <summary>
    /// Both absences and payments go through this one function, told apart by operation. The
    /// receipt is left out except when doubling.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Answer)> CallAsync(RunningServer server, GuestLogin player, string operation, string? receipt = null) =>
        server.CallWithReceiptAsync(IdleFunctions, player.Token, new { FBid = player.PlayerId, gameName = "quillory", operation }, receipt);
}
