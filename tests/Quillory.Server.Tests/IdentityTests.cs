/*
 * Tests who may act as which player: guest logins with device keys, session expiry and logout,
 * bans, and linking a social id to a guest. Each test starts its own server, obtains tokens
 * through the login endpoints, changes something, then calls a function to see whether a token
 * still works. Time moves through the server's test clock, and bans are written directly through
 * PlayerStore. Across the tests, 401 means the token itself was not accepted, while 403 means the
 * caller is refused: a wrong device key, a ban or another player's id.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Quillory.Server.AdNetwork;
using Quillory.Server.Identity;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class IdentityTests
{
    /// <summary>
    /// Serves as the probe for a session: it succeeds for a working token whose player is not
    /// banned and names an id of their own.
    /// </summary>
    private const string Blacklist = "Quillory-live-doBlacklistCheck";

    /// <summary>
    /// Runs once per database dialect, since the outcome depends on what the server stored and read
    /// back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_known_device_logs_in_again_only_with_its_device_key(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var first = await server.LoginGuestAsync("device-a");
        Assert.False(string.IsNullOrEmpty(first.DeviceKey));

        // The last case is the right key with one character added, which a comparison by prefix
        // would let through. The null and empty cases show that leaving the key out does not count
        // as a new device.
        foreach (var wrongKey in new[] { null, "", "not-the-key", first.DeviceKey + "x" })
        {
            var (status, answer) = await server.PostAsync("/identity/guest", System.Text.Json.JsonSerializer.Serialize(new { deviceId = "device-a", deviceKey = wrongKey }));
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Answers.ErrorMessage(answer);
        }

        var again = await server.LoginGuestAsync("device-a", first.DeviceKey);
        // A repeated login opens a separate session instead of handing out the earlier token.
        Assert.NotEqual(first.Token, again.Token);
        var (okStatus, ok) = await server.CallAsync(Blacklist, again.Token, new { FBid = "device-a" });
        Answers.IsSuccess(okStatus, ok);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_new_device_keeps_the_strong_key_it_proposed_so_a_lost_first_answer_locks_nothing_out(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        // 32 random bytes make 44 Base64 characters, the last of them padding, so the proposed key
        // is 43 characters long.
        var proposed = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=');

        // The device never read this answer; it logs in again with the key it had kept.
        var lost = await server.LoginGuestAsync("device-a", proposed);
        var again = await server.LoginGuestAsync("device-a", proposed);
        // Too weak to keep: the login still succeeds, but the server answers with a key of its
        // own.
        var weak = await server.LoginGuestAsync("device-b", "short");

        Assert.Equal(proposed, lost.DeviceKey);
        // The same player both times, so the retry did not create a second account.
        Assert.Equal(lost.PlayerId, again.PlayerId);
        Assert.NotEqual("short", weak.DeviceKey);
        // 43 characters is what 32 bytes take in unpadded Base64, so the replacement is no shorter
        // than the strong key above.
        Assert.True(weak.DeviceKey!.Length >= 43);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_session_stops_working_when_it_expires_and_a_new_login_works(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect, options => options.SessionLifetime = TimeSpan.FromHours(1));
        var guest = await server.LoginGuestAsync("device-a");

        // Still inside the one-hour lifetime. This successful call must not extend the session, or
        // the check one minute later would fail.
        server.Clock.Advance(TimeSpan.FromMinutes(59));
        var (liveStatus, live) = await server.CallAsync(Blacklist, guest.Token, new { FBid = "device-a" });
        Answers.IsSuccess(liveStatus, live);

        // 59 + 1 minutes lands exactly on the lifetime, which pins the boundary: at 60 minutes the
        // session is already expired, not just after it.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var (status, answer) = await server.CallAsync(Blacklist, guest.Token, new { FBid = "device-a" });
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal("the session has expired", Answers.ErrorMessage(answer));

        // The device key outlives the session, so an expired player needs nothing else to get back
        // in.
        var renewed = await server.LoginGuestAsync("device-a", guest.DeviceKey);
        var (renewedStatus, renewedAnswer) = await server.CallAsync(Blacklist, renewed.Token, new { FBid = "device-a" });
        Answers.IsSuccess(renewedStatus, renewedAnswer);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Logout_revokes_the_session_at_once_and_only_that_session(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var first = await server.LoginGuestAsync("device-a");
        // Two sessions of one player are open at once, so the test can tell revoking a session
        // from revoking the player.
        var second = await server.LoginGuestAsync("device-a", first.DeviceKey);

        var (logoutStatus, _) = await server.PostAsync("/identity/logout", "{}", first.Token);
        Assert.Equal(HttpStatusCode.OK, logoutStatus);

        var (status, answer) = await server.CallAsync(Blacklist, first.Token, new { FBid = "device-a" });
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        // The message differs from the one for an expired session, so a client can tell the two
        // apart.
        Assert.Equal("the session was revoked", Answers.ErrorMessage(answer));
        var (otherStatus, other) = await server.CallAsync(Blacklist, second.Token, new { FBid = "device-a" });
        Answers.IsSuccess(otherStatus, other);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_ban_revokes_sessions_at_once_and_the_ban_check_answers_an_error(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var banned = await server.LoginGuestAsync("device-a");
        var bystander = await server.LoginGuestAsync("device-b");

        // Goes to the server's own store, not through an endpoint. The very next call must already
        // see it, so session validity cannot rest on an answer remembered from before the ban.
        await server.Get<PlayerStore>().BanAsync("device-a", "fraud", CancellationToken.None);

        var (revokedStatus, revoked) = await server.CallAsync(Blacklist, banned.Token, new { FBid = "device-a" });
        Assert.Equal(HttpStatusCode.Unauthorized, revokedStatus);
        Assert.Equal("the session was revoked", Answers.ErrorMessage(revoked));

        // Logging in still works for a banned player. The new session is genuine, which is why the
        // calls below answer 403 with the ban message and not 401.
        var fresh = await server.LoginGuestAsync("device-a", banned.DeviceKey);
        foreach (var (function, body) in new (string, object)[]
                 {
                     (Blacklist, new { FBid = "device-a" }),
                     ("Quillory-live-doInitChecks", new { FBid = "device-a", isGuest = true }),
                 })
        {
            var (status, answer) = await server.CallAsync(function, fresh.Token, body);
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Assert.Equal("player is banned", Answers.ErrorMessage(answer));
        }

        // This session was opened before the ban, so it shows that the revocation reached the
        // banned player's sessions and not everybody's.
        var (bystanderStatus, bystanderAnswer) = await server.CallAsync(Blacklist, bystander.Token, new { FBid = "device-b" });
        Answers.IsSuccess(bystanderStatus, bystanderAnswer);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_ban_closes_the_ad_endpoints_and_linking_too_and_only_logout_stays_open(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var banned = await server.LoginGuestAsync("device-a");
        // Load and impression happen before the ban, leaving a view that lacks just its
        // completion. The later refusals then cannot be put down to an unknown ad id.
        var (_, ad) = await server.PostAsync("/ads/load", """{"unitId":"rewarded-android","format":"rewarded"}""", banned.Token);
        var adId = ad.GetProperty("adId").GetString();
        await server.PostAsync("/ads/impression", JsonSerializer.Serialize(new { adId }), banned.Token);
        // Supplies a social access token that the server itself issued, so the link attempt below
        // is stopped by the ban and not by a bad token.
        var anna = await server.SignUpAsync("anna@example.com");

        await server.Get<PlayerStore>().BanAsync("device-a", "fraud", CancellationToken.None);
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        // The session from before the ban fails as a session, with 401. The fresh one below is
        // accepted as a session and then refused for the ban, with 403.
        var (revoked, _) = await server.PostAsync("/ads/completed", JsonSerializer.Serialize(new { adId }), banned.Token);
        Assert.Equal(HttpStatusCode.Unauthorized, revoked);
        var fresh = await server.LoginGuestAsync("device-a", banned.DeviceKey);
        // The last entry names a function that does not exist. It must get the ban answer too, so
        // the ban is checked before the function is looked up.
        foreach (var (path, body) in new[]
                 {
                     ("/ads/load", """{"unitId":"rewarded-android","format":"rewarded"}"""),
                     ("/ads/impression", JsonSerializer.Serialize(new { adId })),
                     ("/ads/completed", JsonSerializer.Serialize(new { adId })),
                     ("/identity/link", JsonSerializer.Serialize(new { provider = "facebook", accessToken = anna.AccessToken })),
                     ("/functions/Quillory-no-such-function", "{}"),
                 })
        {
            var (status, answer) = await server.PostAsync(path, body, fresh.Token);
            // Puts the path into the failure message, because a plain equality check inside the
            // loop would not say which endpoint answered wrongly.
            Assert.True(status == HttpStatusCode.Forbidden, $"{path} answered {status}");
            Assert.Equal("player is banned", Answers.ErrorMessage(answer));
        }
        // The counts still show the one load and the one impression from before the ban and no
        // completion, so the refused calls left no trace in the store.
        Assert.Equal(new AdViewCounts(1, 1, 0), await server.Get<AdViewStore>().CountAsync("rewarded-android", default));
        // Looks in the table directly: a refused link must not have written the social id before
        // answering.
        Assert.Equal(0, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM account_ids WHERE kind = 'facebook'"), CancellationToken.None));
        var (logout, _) = await server.PostAsync("/identity/logout", "{}", fresh.Token);
        Assert.Equal(HttpStatusCode.OK, logout);
    }

    /// <summary>
    /// The cases are a scheme with no token, a token that was never issued, and a different scheme.
    /// </summary>
    [Theory]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task An_unknown_or_malformed_session_token_is_refused(string authorization)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        // Makes the player named in the body exist, so the refusal can only be about the token.
        await server.LoginGuestAsync("device-a");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/functions/Quillory-live-doBlacklistCheck")
        {
            Content = new StringContent("""{"FBid":"device-a"}"""),
        };
        // Sends the header text as it stands, without the client checking or reshaping the
        // malformed values first.
        request.Headers.TryAddWithoutValidation("Authorization", authorization);

        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Answers.ErrorMessage(await RunningServer.ReadJsonAsync(response));
    }

    [Fact]
    public async Task A_token_the_provider_never_issued_neither_logs_in_nor_links()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var guest = await server.LoginGuestAsync("device-a");
        const string body = """{"provider":"facebook","accessToken":"anything"}""";

        var (socialStatus, social) = await server.PostAsync("/identity/social", body);
        // The guest's session is valid here, so this 401 is about the social token, not the
        // session.
        var (linkStatus, link) = await server.PostAsync("/identity/link", body, guest.Token);

        Assert.Equal(HttpStatusCode.Unauthorized, socialStatus);
        Assert.Equal("the social login could not be verified", Answers.ErrorMessage(social));
        Assert.Equal(HttpStatusCode.Unauthorized, linkStatus);
        Answers.ErrorMessage(link);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_linked_social_id_belongs_to_the_guest_and_to_no_other_player(string dialect)
    {
        // Swaps the registered verifier for a table that knows a single token, so the test decides
        // which social id a token proves.
        await using var server = await RunningServer.StartAsync(dialect, services: services =>
            services.Replace(ServiceDescriptor.Singleton<ISocialTokenVerifier>(new TokenTable(new() { ["token-of-fb-1"] = "fb-1" }))));
        var guest = await server.LoginGuestAsync("device-a");
        var other = await server.LoginGuestAsync("device-b");
        const string link = """{"provider":"facebook","accessToken":"token-of-fb-1"}""";

        // Not in the table, so the verifier returns null and the link is refused. The real link
        // that follows shows that a failed attempt does not block a later one.
        var (refusedStatus, _) = await server.PostAsync("/identity/link", """{"provider":"facebook","accessToken":"forged"}""", guest.Token);
        Assert.Equal(HttpStatusCode.Unauthorized, refusedStatus);
        var (linkStatus, linked) = await server.PostAsync("/identity/link", link, guest.Token);
        Answers.IsSuccess(linkStatus, linked);
        // After linking, the player is addressed by the social id instead of the device id.
        Assert.Equal("fb-1", linked.GetProperty("playerId").GetString());

        // Uses the guest token from before the link: the open session may act under the new id
        // without another login.
        var asSocial = new { FBid = "fb-1", isGuest = false, idfa = "" };
        var (ownStatus, own) = await server.CallAsync("Quillory-live-doInitChecks", guest.Token, asSocial);
        Answers.IsSuccess(ownStatus, own);

        // The token is genuine but its id is already taken, hence a conflict and not 401. The next
        // call tries the other way in, naming the foreign id without linking, and gets 403.
        var (stolenStatus, _) = await server.PostAsync("/identity/link", link, other.Token);
        Assert.Equal(HttpStatusCode.Conflict, stolenStatus);
        var (foreignStatus, _) = await server.CallAsync("Quillory-live-doInitChecks", other.Token, new { FBid = "fb-1" });
        Assert.Equal(HttpStatusCode.Forbidden, foreignStatus);

        // Logging in with the social token on another device reaches the same account, guest id included.
        var (socialStatus, social) = await server.PostAsync("/identity/social", link);
        Answers.IsSuccess(socialStatus, social);
        // The session came from the social login but names the device id, which works only if both
        // ids lead to one account.
        var (guestIdStatus, guestId) = await server.CallAsync("Quillory-live-doBlacklistCheck", social.GetProperty("token").GetString(), new { FBid = "device-a" });
        Answers.IsSuccess(guestIdStatus, guestId);
    }

    /// <summary>
    /// Maps access tokens to social user ids in place of a real provider.
    /// </summary>
    private sealed class TokenTable(Dictionary<string, string> users) : ISocialTokenVerifier
    {
        /// <summary>
        /// Null means not verified. A token missing from the table and a provider other than
        /// facebook both give that result, and neither throws.
        /// </summary>
        public Task<string?> VerifyAsync(string provider, string accessToken, CancellationToken cancellation) =>
            Task.FromResult(provider == "facebook" ? users.GetValueOrDefault(accessToken) : null);
    }
}
