/*
 * Builds ready-made players for tests, on top of the sign-up and log-in helpers. A player is
 * signed up, given a game session and looked up for a picture; publishing then adds a leaderboard
 * entry and seeds coins. The account's user id doubles as the player id in game calls and wallets.
 * Wallets are reached through the server's own services, not over HTTP.
 */
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests.Support;

/// <summary>A player who signed up with the social login and plays under it, as the game does after a social login.</summary>
public sealed record SocialPlayer(string Id, string Session, string AccessToken, string PictureUrl);

public static class SocialPlayers
{
    public static async Task<SocialPlayer> SocialPlayerAsync(this RunningServer server, string firstName, string lastName = "Smith")
    {
        var account = await server.SignUpAsync($"{firstName.ToLowerInvariant()}.{lastName.ToLowerInvariant()}@example.com", firstName, lastName);
        var session = await server.LogInToGameAsync(account.AccessToken);
        var (_, me) = await server.GetProfileAsync(account.AccessToken, "me?fields=picture.type(large)");
        var picture = me.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        return new SocialPlayer(account.UserId, session, account.AccessToken, picture);
    }

    /// <summary>Publishes the player's leaderboard entry as the game does: first name and initial, own picture.</summary>
    public static async Task<SocialPlayer> PublishedAsync(this RunningServer server, string firstName, long coins)
    {
        var player = await server.SocialPlayerAsync(firstName);
        // The fixed "S" matches the default last name Smith, which the call above leaves in place.
        var (status, answer) = await server.CallAsync("Quillory-SetLeaderboardInfo", player.Session, new { FBid = player.Id, Name = firstName + " S", ProfileURL = player.PictureUrl });
        Answers.IsSuccess(status, answer);
        await server.GiveCoinsAsync(player.Id, coins);
        return player;
    }

    public static async Task GiveCoinsAsync(this RunningServer server, string playerId, long coins)
    {
        // Zero coins write no ledger row and a negative amount is ignored, not debited. No
        // idempotency key is passed, so repeated calls add up.
        if (coins > 0)
            await server.Get<WalletStore>().ApplyAsync(playerId, new WalletChange(coins, 0, "test seed"), CancellationToken.None);
    }

    public static async Task<long> CoinsAsync(this RunningServer server, string playerId) =>
        (await server.Get<WalletStore>().GetAsync(playerId, CancellationToken.None)).Coins;

    /// <summary>Every wallet equals the sum of its ledger rows.</summary>
    public static async Task AssertWalletsMatchLedgerAsync(this RunningServer server)
    {
        var mismatches = await new LedgerCheck(server.Get<Database>()).FindMismatchesAsync(CancellationToken.None);
        Assert.True(mismatches.Count == 0, "wallets differ from their ledgers: " + JsonSerializer.Serialize(mismatches));
    }
}
