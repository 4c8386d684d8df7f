/*
 * Tests the winners gallery through the same calls a game client makes, once for each database
 * dialect. The main test walks six players through sign-up, claim and decision, moving the manual
 * clock a day for each, and then compares the gallery's whole JSON with the two entries that
 * should remain. The other test checks that the call is refused without a session.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Cashouts;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class WinnersTests
{
    private const string GetWinners = "Framework-GetWinners";

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_gallery_shows_only_paid_money_cash_outs_of_players_with_a_published_entry_newest_first(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var store = server.Get<CashoutStore>();
        // Taken before the clock moves, so that Day(n) below means n days after the start.
        var start = server.Clock.GetUtcNow();

        // (player's first name, published an entry, kind, decision); only social players can publish one.
        (string Name, bool Shown, string ClaimType, string Decision)[] players =
        [
            ("Early", true, "RealMoney", "paid"),
            ("Late", true, "RealMoney", "paid"),
            ("Pending", true, "RealMoney", "pending"),
            ("Rejected", true, "RealMoney", "rejected"),
            ("Hidden", false, "RealMoney", "paid"),
            ("Tokens", true, "RealMoneyFromTokens", "paid"),
        ];
        var pictures = new Dictionary<string, string>();
        foreach (var (name, shown, claimType, decision) in players)
        {
            var player = await server.SocialPlayerAsync(name);
            pictures[name] = player.PictureUrl;
            await server.CallAsync("CurrencySelected", player.Session, new { FBid = player.Id, gameName = "quillory", currencySelected = "GBP" });
            // The 1234 minor units become winAmount 12 in the gallery: whole pounds, with the 34
            // pence dropped.
            await server.Get<WalletStore>().ApplyAsync(player.Id, new WalletChange(5_000_000, 1234, "seed"), CancellationToken.None);
            if (shown)
                Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-SetLeaderboardInfo", player.Session, new { FBid = player.Id, Name = $"{name} W", ProfileURL = player.PictureUrl })).Answer);
            var (status, answer) = await server.CallAsync("Quillory-dev-claimCashout", player.Session, new { FBid = player.Id, claimType, email = "w@example.com" });
            Answers.IsSuccess(status, answer);
            // Assert.Single both checks that the claim made one request and yields its id for the
            // decision.
            var request = Assert.Single(await store.ListAsync(new CashoutQuery { PlayerId = player.Id }, CancellationToken.None));
            // The clock moves between claim and decision, which tells the two dates apart. Early
            // claims on day 0 and is paid on day 1, Late claims on day 1 and is paid on day 2; the
            // gallery must show days 1 and 2, so it dates a win by its payment.
            server.Clock.Advance(TimeSpan.FromDays(1));
            if (decision == "paid")
                await store.ApproveAsync(request.Id, "ref", "olga", CancellationToken.None);
            else if (decision == "rejected")
                await store.RejectAsync(request.Id, "no", "olga", CancellationToken.None);
        }
        var caller = await server.LoginGuestAsync("someone");

        // The id the gallery names is whatever the game knew when it was built: not the caller's is fine.
        var (galleryStatus, gallery) = await server.CallAsync(GetWinners, caller.Token, new { UID = "another player", gameName = "quillory" });

        Answers.IsSuccess(galleryStatus, gallery);
        string Day(int days) => start.AddDays(days).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Comparing raw text also fixes the property order and number format. Late stands before
        // Early as the newer payment. Pending and Rejected were not paid, Hidden published no
        // entry, and Tokens claimed the other kind.
        Assert.Equal(
            JsonSerializer.Serialize(new
            {
                users = new[]
                {
                    new { name = "Late W", profileURL = pictures["Late"], date = Day(2), winAmount = 12, machineName = "quillory", currency = "GBP" },
                    new { name = "Early W", profileURL = pictures["Early"], date = Day(1), winAmount = 12, machineName = "quillory", currency = "GBP" },
                },
            }),
            gallery.GetRawText());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_gallery_still_needs_a_session(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);

        // The null is the missing session token; the UID in the body does not stand in for one.
        var (status, answer) = await server.CallAsync(GetWinners, null, new { UID = "", gameName = "quillory" });

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("a session token is required", Answers.ErrorMessage(answer));
    }
}
