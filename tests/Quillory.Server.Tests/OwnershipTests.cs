/*
 * Checks that a player's token cannot be used to act on another player's id. Each listed call is
 * sent with device-a's token and a body naming device-b, and must be refused without adding or
 * removing rows in the counted tables. The same body with device-a's own id must then succeed. A
 * new call that takes a player id is covered by adding it to the ForeignCalls list, which is run
 * on each dialect.
 */
using System.Net;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class OwnershipTests
{
    /// <summary>
    /// Body is raw JSON and must contain the text device-b, since the test makes the permitted
    /// request by replacing it.
    /// </summary>
    public sealed record ForeignCall(string Function, string Body)
    {
        public override string ToString() => Function;
    }

    // Each request names device-b while the caller is device-a.
    private static readonly ForeignCall[] ForeignCalls =
    [
        new("Quillory-live-doInitChecks", """{"FBid":"device-b","isGuest":true,"idfa":""}"""),
        new("Quillory-live-doVersionChecks", """{"FBid":"device-b","version":"2.5.1"}"""),
        new("Quillory-live-doBlacklistCheck", """{"FBid":"device-b"}"""),
        new("Quillory-live-getSettings", """{"gameName":"quillory","UID":"device-b"}"""),
        new("Framework-RecordEvent", """{"UID":"device-b","gameName":"quillory","eventDescription":"App_Initialised","numberInfo":0,"numberInfo2":-1}"""),
        new("Quillory-live-Minigames", """{"gameName":"quillory","UID":"device-b","minigameName":"CatchGame","command":"get"}"""),
        new("Quillory-live-getNewPiggyBankValue", """{"FBid":"device-b"}"""),
        new("Quillory-live-CollectPiggyBankTokens", """{"FBid":"device-b","bankAmount":0,"tokenProcess":"decline"}"""),
        new("Quillory-live-DailyRewards", """{"FBid":"device-b"}"""),
        new("IdleFunctions", """{"FBid":"device-b","gameName":"quillory","operation":"SetTime"}"""),
        new("IdleTokenGain", """{"FBid":"device-b","gameName":"quillory"}"""),
    ];

    public static TheoryData<string, ForeignCall> ForeignCallCases() => Dialects.Cross(ForeignCalls);

    [Theory]
    [MemberData(nameof(ForeignCallCases))]
    public async Task A_request_naming_another_players_id_is_refused_and_changes_nothing(string dialect, ForeignCall call)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        await server.LoginGuestAsync("device-b");
        // Counted after both logins, so that rows they create are not taken for an effect of the
        // refused call.
        var before = await CountRowsAsync(server);

        var (status, answer) = await server.CallAsync(call.Function, a.Token, call.Body);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Equal("the request names a player that is not yours", Answers.ErrorMessage(answer));
        Assert.Equal(before, await CountRowsAsync(server));

        // The control: only the id differs, so success here shows that the 403 came from the id
        // and not from a malformed body or an unknown function.
        var own = call.Body.Replace("device-b", "device-a", StringComparison.Ordinal);
        var (ownStatus, ownAnswer) = await server.CallAsync(call.Function, a.Token, own);
        Answers.IsSuccess(ownStatus, ownAnswer);
    }

    /// <summary>
    /// Joins the row counts in a fixed table order, so two snapshots compare as plain strings. It
    /// notices rows added or removed, not values changed within a row; a call that writes to
    /// another table needs that table added here.
    /// </summary>
    private static Task<string> CountRowsAsync(RunningServer server) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            var counts = new List<long>();
            foreach (var table in new[] { "players", "version_reports", "analytics_events", "bans", "sessions", "account_ids" })
                counts.Add(await sql.SingleAsync<long>($"SELECT COUNT(*) FROM {table}"));
            return string.Join(",", counts);
        }, CancellationToken.None);
}
