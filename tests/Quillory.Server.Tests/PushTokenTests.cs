/*
 * Checks that push tokens sent through the save function end up with the right player and stay
 * limited in number. Tokens are sent over the server's public call and then read back from
 * PushTokenStore, where a guest's device id serves as the player id. Both tests run on the
 * database dialects.
 */
using System.Net;
using Quillory.Server.Push;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class PushTokenTests
{
    private const string Save = "Quillory-live-savePushToken";

    /// <summary>
    /// The same token is sent twice by one player and then once by another. It must be stored once
    /// and belong to the last sender, while the first player keeps only the token nobody else sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_token_is_kept_once_and_moves_to_the_player_who_sends_it_last(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var tokens = server.Get<PushTokenStore>();
        var a = await server.LoginGuestAsync("device-a");
        var b = await server.LoginGuestAsync("device-b");

        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Save, a.Token, new { FBid = "device-a", pushToken = "tok:shared" })).Answer);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Save, a.Token, new { FBid = "device-a", pushToken = "tok:shared" })).Answer);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Save, a.Token, new { FBid = "device-a", pushToken = "tok:a-only" })).Answer);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Save, b.Token, new { FBid = "device-b", pushToken = "tok:shared" })).Answer);
        // Player b's session names player a, which is forbidden; the next call sends a blank
        // token, which is a bad request. The exact lists below also show that neither was stored.
        var (foreignStatus, _) = await server.CallAsync(Save, b.Token, new { FBid = "device-a", pushToken = "tok:b-as-a" });
        var (blankStatus, _) = await server.CallAsync(Save, a.Token, new { FBid = "device-a", pushToken = "" });

        Assert.Equal(["tok:a-only"], await tokens.ForPlayerAsync("device-a", CancellationToken.None));
        Assert.Equal(["tok:shared"], await tokens.ForPlayerAsync("device-b", CancellationToken.None));
        Assert.Equal(HttpStatusCode.Forbidden, foreignStatus);
        Assert.Equal(HttpStatusCode.BadRequest, blankStatus);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_player_keeps_only_the_newest_tokens(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var a = await server.LoginGuestAsync("device-a");
        // Sends three tokens more than the limit, so tok-00, tok-01 and tok-02 are the ones that
        // must go.
        var sent = Enumerable.Range(0, PushTokenStore.MaxTokensPerPlayer + 3).Select(i => $"tok-{i:00}").ToList();
        foreach (var token in sent)
        {
            Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Save, a.Token, new { FBid = "device-a", pushToken = token })).Answer);
            // Spaces the saves a minute apart so that newest has a clear meaning.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
        }

        var kept = await server.Get<PushTokenStore>().ForPlayerAsync("device-a", CancellationToken.None);

        // The store returns the newest first. AsEnumerable selects the LINQ Reverse, which yields
        // a reversed sequence, instead of the list's own method, which reverses in place and
        // returns nothing.
        Assert.Equal(sent.AsEnumerable().Reverse().Take(PushTokenStore.MaxTokensPerPlayer), kept);
    }
}
