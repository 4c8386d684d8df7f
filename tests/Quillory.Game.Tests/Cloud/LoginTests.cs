/*
 * Checks which player ids a session may speak for after a guest login, a social login and a
 * logout. Each test sets the fixture's account by hand, raises OnInitComplete, then sends a check
 * call naming a player id and compares the error that comes back. The client's log lines and the
 * server's tables then show what was linked or revoked.
 */
using Quillory.Game.Tests.Cloud.Support;

namespace Quillory.Game.Tests.Cloud;

public sealed class LoginTests
{
    /// <summary>
    /// The fixture counts answers from its start, not per call, so answersSoFar must be the number
    /// already delivered: the first call passes 0 and waits for 1, the second passes 1 and waits
    /// for 2. A null error is recorded as "none".
    /// </summary>
    private static List<string> Heard(CloudFixture f, string playerId, int answersSoFar)
    {
        var heard = new List<string>();
        f.Aws.CallLambdaFunctionWithCallback("Quillory-live-doBlacklistCheck", new InitChecks { FBid = playerId }, e => heard.Add(e ?? "none"));
        f.StepUntilDelivered(answersSoFar + 1);
        return heard;
    }

    [Fact]
    public async Task A_guest_login_adds_no_social_login_to_the_credentials()
    {
        await using var f = await CloudFixture.StartAsync();
        f.Account.Token = CloudFixture.SocialToken;

        f.Account.OnInitComplete.Raise();

        Assert.Equal(["none"], Heard(f, f.DeviceId, 0));
        Assert.Equal(["the request names a player that is not yours"], Heard(f, CloudFixture.SocialUserId, 1));
        Assert.DoesNotContain(f.AwsLines(), l => l.Contains("token", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_social_login_is_linked_once_and_its_player_id_then_belongs_to_the_session()
    {
        await using var f = await CloudFixture.StartAsync();
        f.Account.usedGuestLogin = false;
        f.Account.Token = CloudFixture.SocialToken;
        f.Account.FBid = CloudFixture.SocialUserId;

        f.Account.OnInitComplete.Raise();
        var first = Heard(f, CloudFixture.SocialUserId, 0);
        f.Account.OnInitComplete.Raise();

        Assert.Equal(["none"], first);
        // One line per raise: the first finds no saved token, the second finds the one saved by
        // the first and links nothing more.
        Assert.Equal(["Don't have a token saved.", "token already saved."], f.AwsLines().Where(l => l.Contains("token", StringComparison.Ordinal)));
        var owners = f.Query("SELECT player_id, account_id, kind FROM account_ids ORDER BY kind");
        Assert.Equal([("device", f.DeviceId), ("facebook", CloudFixture.SocialUserId)], owners.Select(o => ((string)o["kind"]!, (string)o["player_id"]!)));
        Assert.Single(owners.Select(o => o["account_id"]).Distinct());
        Assert.DoesNotContain(f.Lines.Concat(f.Errors), l => l.Contains(CloudFixture.SocialToken, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Logging_out_ends_the_session_and_the_next_call_runs_under_a_new_one()
    {
        await using var f = await CloudFixture.StartAsync();
        f.Account.usedGuestLogin = false;
        f.Account.Token = CloudFixture.SocialToken;
        f.Account.FBid = CloudFixture.SocialUserId;
        f.Account.OnInitComplete.Raise();
        Assert.Equal(["none"], Heard(f, CloudFixture.SocialUserId, 0));

        f.Aws.onFacebookLogout();
        f.Account.usedGuestLogin = true;
        f.Account.FBid = f.DeviceId;
        var afterLogout = Heard(f, f.DeviceId, 1);

        Assert.Equal(["none"], afterLogout);
        Assert.Contains("clear cache called", f.AwsLines());
        // The rowid settles the order when both sessions share a creation time, so row 0 is the
        // one that was logged out.
        var sessions = f.Query("SELECT revoked_at FROM sessions ORDER BY created_at, rowid");
        Assert.Equal(2, sessions.Count);
        Assert.NotNull(sessions[0]["revoked_at"]);
        Assert.Null(sessions[1]["revoked_at"]);
    }
}
