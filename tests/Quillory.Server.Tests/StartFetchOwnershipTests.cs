/*
 * Checks that a player who names another player's id in a call is refused and changes nothing. For
 * each dialect and foreign call, the test logs in two guests, prepares device-b's state, takes a
 * snapshot of the database and sends the call with device-a's token. The answer must be 403 with
 * one fixed message, and a second snapshot must equal the first. To cover another function, add an
 * entry to ForeignCalls.
 */
using System.Net;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class StartFetchOwnershipTests
{
    public sealed record ForeignCall(string Function, string Body)
    {
        /// <summary>
        /// Gives the test case a readable name. The body is part of it because some functions
        /// appear more than once, such as getSetUserEmail with get and with set.
        /// </summary>
        public override string ToString() => $"{Function} {Body}";
    }

    // Each request names device-b while the caller is device-a.
    private static readonly ForeignCall[] ForeignCalls =
    [
        new("Quillory-live-getCardState", """{"FBid":"device-b","newTokenEconomy":true}"""),
        new("Quillory-live-getCardState", """{"FBid":"device-b","getExtraCards":true,"newTokenEconomy":true}"""),
        new("Quillory-live-getAchievements", """{"FBid":"device-b","newTokenEconomy":false}"""),
        new("Quillory-live-getAdDetails", """{"FBid":"device-b","newTokenEconomy":false}"""),
        new("Quillory-live-getRedemptions", """{"RefererUID":"device-b"}"""),
        new("Quillory-live-getSetUserEmail", """{"FBid":"device-b","operation":"get"}"""),
        new("Quillory-live-getSetUserEmail", """{"FBid":"device-b","operation":"set","arg":"mine@example.com"}"""),
        new("Quillory-SetLeaderboardInfo", """{"FBid":"device-b","Name":"Mallory M","ProfileURL":"https://example.com/m.png"}"""),
        new("Quillory-GuestToFacebookLogin", """{"guestID":"device-b","FBid":"device-a"}"""),
        new("Framework-GetLeaderboard", """{"UID":"device-b","gameName":"quillory"}"""),
        new("Framework-Codes", """{"code":"0123","UID":"device-b","gameName":"quillory"}"""),
        new("Quillory-live-achievementCompleteClaim", """{"FBid":"device-b","achievementName":"Share"}"""),
        new("Quillory-debug-achievementCompleteClaim", """{"FBid":"device-b","achievementName":"Share"}"""),
        new("Quillory-HasRated", """{"FBid":"device-b","rated":true}"""),
        new("Quillory-live-getCardsPlayed", """{"FBid":"device-b","newTokenEconomy":false}"""),
    ];

    /// <summary>
    /// The dialect comes first and the call second, matching the parameters of the theory method.
    /// </summary>
    public static TheoryData<string, ForeignCall> ForeignCallCases() => Dialects.Cross(ForeignCalls);

    [Theory]
    [MemberData(nameof(ForeignCallCases))]
    public async Task A_player_cannot_read_or_change_another_players_deck_profile_or_rewards(string dialect, ForeignCall call)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");
        // Made with device-b's own token and before the snapshot, so whatever it creates counts as
        // existing state. Without deck rows the joined query in SnapshotAsync would return
        // nothing, and a change to the deck would go unnoticed.
        await server.CallAsync("Quillory-live-getCardState", b.Token, new { FBid = "device-b", newTokenEconomy = true });
        var before = await SnapshotAsync(server);

        // The token belongs to device-a while the body names device-b. In the GuestToFacebookLogin
        // case only guestID is foreign; its FBid is the caller's own, so checking that field alone
        // would let the call through.
        var (status, answer) = await server.CallAsync(call.Function, a.Token, call.Body);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("the request names a player that is not yours", Answers.ErrorMessage(answer));
        // Searches the raw text and not one property, so card data at any depth of the answer
        // would be found.
        Assert.DoesNotContain("cardName", answer.GetRawText(), StringComparison.Ordinal);
        Assert.Equal(before, await SnapshotAsync(server));
    }

    /// <summary>
    /// Flattens decks with their remaining refreshes, profiles, coins and account merges into one
    /// string, so a single comparison catches an added, removed or altered row. A new case that
    /// could change another table needs a query for it here.
    /// </summary>
    private static Task<string> SnapshotAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            var rows = new List<string>();
            foreach (var query in new[]
                     {
                         "SELECT card_name || refreshes_remaining FROM deck_cards d JOIN card_states s ON s.player_id = d.player_id ORDER BY card_name",
                         "SELECT player_id || email || leaderboard_name FROM player_profiles",
                         "SELECT player_id || coins FROM wallets",
                         "SELECT guest_id FROM account_merges",
                     })
                rows.AddRange(await sql.ListAsync<string>(query));
            return string.Join(",", rows);
        }, CancellationToken.None);
}
