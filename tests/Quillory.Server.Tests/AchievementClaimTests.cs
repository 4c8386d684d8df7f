/*
 * Runs a server for each database dialect and checks what achievement claims, refused claims, the
 * rating flag and the cards-played count answer and leave in storage. The tests log in guests,
 * call the server's functions by name with the guest's token, and compare the raw JSON text, so
 * key order and number format count too. Wallet effects are read back separately, through the coin
 * balance or the ledger, because an answer alone would not show a second payment. No state is
 * shared between tests: each starts its own server and disposes of it at the end.
 */
using System.Net;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class AchievementClaimTests
{
    /// <summary>
    /// Two names for one claim function. The concurrent test picks by i % 2, so 20 calls split into
    /// ten for each name, and a guard kept per name would pay twice.
    /// </summary>
    private static readonly string[] ClaimNames = ["Quillory-live-achievementCompleteClaim", "Quillory-debug-achievementCompleteClaim"];

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Claims_sent_at_once_under_both_names_pay_the_configured_reward_once(string dialect)
    {
        // The achievements file has to be in the operator folder before the server starts, hence
        // the callback. The two rewards differ so that a total shows which was paid: 1234 is Share
        // alone, 1234 + 50 = 1284 is both.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(
            Path.Combine(folder, "achievements.json"), """{"Achievements": [{"achievementsName": "Share", "tokenReward": 1234}, {"achievementsName": "Coin Cascade", "tokenReward": 50}]}"""));
        var guest = await server.LoginGuestAsync("device-a");

        var claims = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            server.CallAsync(ClaimNames[i % 2], guest.Token, new { FBid = "device-a", achievementName = "Share" })));
        var (_, other) = await server.CallAsync(ClaimNames[0], guest.Token, new { FBid = "device-a", achievementName = "Coin Cascade" });
        var (_, list) = await server.CallAsync("Quillory-live-getAchievements", guest.Token, new { FBid = "device-a", newTokenEconomy = false });

        // Claims that lose the race still answer with the paid balance instead of an error, so a
        // client that repeats a claim sees the same totals.
        Assert.All(claims, c => Assert.Equal("""{"cardsPlayed":0,"coins":1234,"money":0}""", c.Answer.GetRawText()));
        Assert.Equal("""{"cardsPlayed":0,"coins":1284,"money":0}""", other.GetRawText());
        Assert.Equal("""{"Achievements":[{"achievementsName":"Share","IsComplete":true,"tokenReward":1234},{"achievementsName":"Coin Cascade","IsComplete":true,"tokenReward":50}]}""", list.GetRawText());
        // One ledger row for Share and one for Coin Cascade; a duplicate payment among the 20
        // claims would add a third.
        Assert.Equal(2, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = 'device-a'"), CancellationToken.None));
        await server.AssertWalletsMatchLedgerAsync();
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_achievement_that_is_not_offered_is_refused_and_pays_nothing(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");

        // Names are matched exactly: the empty name and the lower-case "share" get the same 404 as
        // names that are not on offer. No achievements file is written here, so the server's own
        // list decides.
        foreach (var name in new[] { "", "share", "Follow on Instagram", "Daily Jackpot" })
        {
            var (status, answer) = await server.CallAsync(ClaimNames[0], guest.Token, new { FBid = "device-a", achievementName = name });
            Assert.Equal((HttpStatusCode.NotFound, "no such achievement"), (status, Answers.ErrorMessage(answer)));
        }
        Assert.Equal(0, await server.CoinsAsync("device-a"));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_server_remembers_that_the_player_rated_and_answers_the_cards_they_played(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        // The UPDATE on the next line changes only a row that exists, so the card state is
        // requested first. Without a row it would pass silently and the count would not become
        // 349.
        await server.CallAsync("Quillory-live-getCardState", a.Token, new { FBid = "device-a", newTokenEconomy = false });
        await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync("UPDATE card_states SET cards_played = 349 WHERE player_id = 'device-a'"), CancellationToken.None);

        // Leaving out "rated" only reads the flag, while rated = true sets it. The calls run one
        // after another because each expected answer depends on those before it: false, then true
        // for the rating, its repeat and the later read.
        var (_, before) = await server.CallAsync("Quillory-HasRated", a.Token, new { FBid = "device-a" });
        var (_, rating) = await server.CallAsync("Quillory-HasRated", a.Token, new { FBid = "device-a", rated = true });
        var (_, again) = await server.CallAsync("Quillory-HasRated", a.Token, new { FBid = "device-a", rated = true });
        var (_, after) = await server.CallAsync("Quillory-HasRated", a.Token, new { FBid = "device-a" });
        // The second player asks after the first has rated and must still get false, which shows
        // that the flag is kept per player.
        var (_, someoneElse) = await server.CallAsync("Quillory-HasRated", b.Token, new { FBid = "device-b" });
        var (_, played) = await server.CallAsync("Quillory-live-getCardsPlayed", a.Token, new { FBid = "device-a", newTokenEconomy = false });
        var (_, none) = await server.CallAsync("Quillory-live-getCardsPlayed", b.Token, new { FBid = "device-b", newTokenEconomy = false });

        Assert.Equal(["""{"rated":false}""", """{"rated":true}""", """{"rated":true}""", """{"rated":true}""", """{"rated":false}"""],
            new[] { before, rating, again, after, someoneElse }.Select(x => x.GetRawText()));
        Assert.Equal(("""{"cardsPlayed":349}""", """{"cardsPlayed":0}"""), (played.GetRawText(), none.GetRawText()));
        Assert.Equal(0, await server.CoinsAsync("device-a"));
    }
}
