using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

/// <summary>
/// The guided first card is dealt with every deck until its bonus is claimed, and its tokens reach an account once:
/// whichever road the player takes back to the account afterwards, the card comes claimed and a second claim pays nothing.
/// </summary>
public sealed class OnboardingCardTests
{
    private const string Claim = "Quillory-live-claimCardReward";
    private const string Merge = "Quillory-GuestToFacebookLogin";
    private const int Bonus = 500;

    /// <summary>From a guest on device-a who claimed the guided card, to the session the game goes on with and the id it plays as.</summary>
    public sealed record Road(string Name, Func<RunningServer, GuestLogin, Task<(string Token, string PlayerId)>> Take)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<string, Road> Roads() => Dialects.Cross<Road>(
    [
        // The same device again, its id and key kept in the data folder.
        new("reinstall", async (server, guest) =>
        {
            var again = await server.LoginGuestAsync("device-a", guest.DeviceKey);
            return (again.Token, again.PlayerId);
        }),
        // The guest's progress moves into a new social login, where the game goes on after the reload.
        new("merge", async (server, guest) =>
        {
            var anna = await MergedSocialAsync(server, guest);
            return (await server.LogInToGameAsync(anna.AccessToken), anna.UserId);
        }),
        // The merged account on a second device, which has a guest of its own first.
        new("second device", async (server, guest) =>
        {
            var anna = await MergedSocialAsync(server, guest);
            await server.LoginGuestAsync("device-b");
            return (await server.LogInToGameAsync(anna.AccessToken), anna.UserId);
        }),
        // A merged guest's device logging in again (as after a logout) reaches the account its progress moved to.
        new("merge, then the first device again", async (server, guest) =>
        {
            var anna = await MergedSocialAsync(server, guest);
            var again = await server.LoginGuestAsync("device-a", guest.DeviceKey);
            Assert.Equal(anna.UserId, again.PlayerId);
            return (again.Token, again.PlayerId);
        }),
    ]);

    [Theory]
    [MemberData(nameof(Roads))]
    public async Task The_guided_card_pays_its_tokens_to_an_account_once_whatever_road_leads_back_to_it(string dialect, Road road)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var first = await OnboardingCardAsync(server, guest.Token, guest.PlayerId);
        Assert.Equal(("onboarding", false), (first.GetProperty("cardName").GetString(), first.GetProperty("isBonusClaimed").GetBoolean()));
        Assert.Equal(Bonus, await ClaimGuidedAsync(server, guest.Token, guest.PlayerId));

        var player = await road.Take(server, guest);

        var card = await OnboardingCardAsync(server, player.Token, player.PlayerId);
        Assert.True(card.GetProperty("isBonusClaimed").GetBoolean(), road.Name + ": the guided card is offered again");
        Assert.Equal(Bonus, await ClaimGuidedAsync(server, player.Token, player.PlayerId));
        Assert.Equal(Bonus, await server.CoinsAsync(player.PlayerId));
        Assert.Equal(1, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM wallet_ledger WHERE idempotency_key = 'card-bonus:onboarding'"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guest_who_claimed_it_on_another_device_cannot_bring_a_second_payment_into_the_social_account(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        await OnboardingCardAsync(server, guest.Token, guest.PlayerId);
        await ClaimGuidedAsync(server, guest.Token, guest.PlayerId);
        var anna = await MergedSocialAsync(server, guest);

        // A second device starts as a guest of its own and plays its own guided card before logging in.
        var other = await server.LoginGuestAsync("device-b");
        await OnboardingCardAsync(server, other.Token, other.PlayerId);
        await ClaimGuidedAsync(server, other.Token, other.PlayerId);
        var (status, answer) = await server.CallAsync(Merge, other.Token, new { guestID = "device-b", FBid = anna.UserId });

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.False(string.IsNullOrEmpty(Answers.ErrorMessage(answer)));
        Assert.Equal(Bonus, await server.CoinsAsync(anna.UserId));
    }

    private static async Task<SocialAccount> MergedSocialAsync(RunningServer server, GuestLogin guest)
    {
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        var (status, answer) = await server.CallAsync(Merge, guest.Token, new { guestID = guest.PlayerId, FBid = anna.UserId });
        Answers.IsSuccess(status, answer);
        return anna;
    }

    private static async Task<JsonElement> OnboardingCardAsync(RunningServer server, string token, string playerId)
    {
        var (status, state) = await server.CallAsync(Decks.CardState, token, new { FBid = playerId, newTokenEconomy = true });
        Answers.IsSuccess(status, state);
        return state.GetProperty("onBoardingCard");
    }

    /// <returns>The coins the claim's answer reports.</returns>
    private static async Task<long> ClaimGuidedAsync(RunningServer server, string token, string playerId)
    {
        var (status, totals) = await server.CallAsync(Claim, token,
            new { FBid = playerId, claimType = "bonus", cardName = "onboarding", prizeType = "t", prizeInfo = "0", isOnboardingCard = true });
        Answers.IsSuccess(status, totals);
        return totals.GetProperty("coins").GetInt64();
    }
}
