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
        var start = server.Clock.GetUtcNow();

        // (player, published an entry, kind, decision)
        (string Id, bool Shown, string ClaimType, string Decision)[] players =
        [
            ("paid-early", true, "RealMoney", "paid"),
            ("paid-late", true, "RealMoney", "paid"),
            ("pending", true, "RealMoney", "pending"),
            ("rejected", true, "RealMoney", "rejected"),
            ("no-entry", false, "RealMoney", "paid"),
            ("tokens", true, "RealMoneyFromTokens", "paid"),
        ];
        foreach (var (id, shown, claimType, decision) in players)
        {
            var login = await server.LoginGuestAsync(id);
            await server.CallAsync("CurrencySelected", login.Token, new { FBid = id, gameName = "quillory", currencySelected = "GBP" });
            await server.Get<WalletStore>().ApplyAsync(id, new WalletChange(5_000_000, 1234, "seed"), CancellationToken.None);
            if (shown)
                Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync("Quillory-SetLeaderboardInfo", login.Token, new { FBid = id, Name = $"{id} W", ProfileURL = $"https://pictures.example/{id}.png" })).Answer);
            var (status, answer) = await server.CallAsync("Quillory-dev-claimCashout", login.Token, new { FBid = id, claimType, email = "w@example.com" });
            Answers.IsSuccess(status, answer);
            var request = Assert.Single(await store.ListAsync(new CashoutQuery { PlayerId = id }, CancellationToken.None));
            server.Clock.Advance(TimeSpan.FromDays(1));
            if (decision == "paid")
                await store.ApproveAsync(request.Id, "ref", "olga", CancellationToken.None);
            else if (decision == "rejected")
                await store.RejectAsync(request.Id, "no", "olga", CancellationToken.None);
        }
        var caller = await server.LoginGuestAsync("someone");

        // The id the gallery names is whatever the game knew when it was built: not the caller's is fine.
        var (galleryStatus, gallery) = await server.CallAsync(GetWinners, caller.Token, new { UID = "paid-early", gameName = "quillory" });

        Answers.IsSuccess(galleryStatus, gallery);
        string Day(int days) => start.AddDays(days).UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            JsonSerializer.Serialize(new
            {
                users = new[]
                {
                    new { name = "paid-late W", profileURL = "https://pictures.example/paid-late.png", date = Day(2), winAmount = 12, machineName = "quillory", currency = "GBP" },
                    new { name = "paid-early W", profileURL = "https://pictures.example/paid-early.png", date = Day(1), winAmount = 12, machineName = "quillory", currency = "GBP" },
                },
            }),
            gallery.GetRawText());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_gallery_still_needs_a_session(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);

        var (status, answer) = await server.CallAsync(GetWinners, null, new { UID = "", gameName = "quillory" });

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("a session token is required", Answers.ErrorMessage(answer));
    }
}
