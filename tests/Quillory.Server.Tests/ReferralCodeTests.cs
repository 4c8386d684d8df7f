/*
 * Checks referral codes from redemption to the owner's payout on a running server. A code is a 0
 * followed by the owner's player id. The redeemer is paid at once, and the owner is paid when they
 * next ask for their redemptions. Refusals are driven by a table whose cases first bring accounts
 * and devices into a certain state and then hand one attempt to a shared theory, which requires an
 * unchanged database. Further tests cover the owner's daily cap and many requests at once, and
 * wallets are checked against the ledger.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class ReferralCodeTests
{
    private const string Codes = "Framework-Codes";
    private const string Redemptions = "Quillory-live-getRedemptions";
    private const string Merge = "Quillory-GuestToFacebookLogin";
    /// <summary>
    /// Answers are compared with this as raw text, so the names, the order and the string form of
    /// rewardAmount are all part of what the client receives.
    /// </summary>
    private const string Accepted = """{"coins":100000,"money":0,"rewards":[{"rewardAmount":"100000","rewardType":"tokens"}],"message":"Code accepted! Enjoy your reward."}""";

    /// <summary>
    /// Follows one code through both payouts. Repeating the same code answers with the same success
    /// text but must not pay again, so a client that lost the first answer can retry.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_friends_code_pays_the_redeemer_at_once_and_the_owner_at_their_next_check_and_a_repeat_answers_the_same(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var olga = await server.SocialPlayerAsync("Olga");
        var guest = await server.LoginGuestAsync("device-g");

        // The blanks around the code must be ignored; the repeat below sends it without them and
        // has to count as the same code.
        var first = await RedeemAsync(server, guest.Token, "device-g", " 0" + olga.Id + " ");
        var repeat = await RedeemAsync(server, guest.Token, "device-g", "0" + olga.Id);
        var (_, owed) = await server.CallAsync(Redemptions, olga.Session, new { RefererUID = olga.Id });
        var (_, later) = await server.CallAsync(Redemptions, olga.Session, new { RefererUID = olga.Id });

        Assert.Equal((HttpStatusCode.OK, Accepted), (first.Status, first.Answer.GetRawText()));
        Assert.Equal((HttpStatusCode.OK, Accepted), (repeat.Status, repeat.Answer.GetRawText()));
        Assert.Equal(100_000, await server.CoinsAsync("device-g"));
        // Here coins is the owner's balance and UnclaimedRewardCount is what this check paid out.
        // The second check therefore still shows 25000, but with a count of 0.
        Assert.Equal("""{"coins":25000,"money":0,"UnclaimedRewardCount":1}""", owed.GetRawText());
        Assert.Equal("""{"coins":25000,"money":0,"UnclaimedRewardCount":0}""", later.GetRawText());
        await server.AssertWalletsMatchLedgerAsync();
    }

    /// <summary>
    /// The limit on a shared device must stay narrow: having met Olga's login there blocks codes
    /// between those two accounts, not Bob's. The refused link is repeated to show that meeting the
    /// same login twice changes nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guest_that_met_one_social_login_on_its_device_can_still_redeem_anyone_elses_code(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var olga = await server.SocialPlayerAsync("Olga");
        var bob = await server.SocialPlayerAsync("Bob");
        var guest = await server.LoginGuestAsync("device-m");
        await RefusedLinkAsync(server, guest.Token, olga);
        await RefusedLinkAsync(server, guest.Token, olga);

        var (status, answer) = await RedeemAsync(server, guest.Token, "device-m", "0" + bob.Id);

        Assert.Equal((HttpStatusCode.OK, Accepted), (status, answer.GetRawText()));
    }

    /// <summary>What a case does before the attempt that must be refused, and that attempt.</summary>
    public sealed record AbuseCase(string Name, Func<RunningServer, SocialPlayer, SocialPlayer, Task<Attempt>> Prepare, HttpStatusCode Status, string Message)
    {
        /// <summary>
        /// Shows the case name in test results instead of the record's members, one of which is a
        /// delegate.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The session that sends the request, the player id it names and the code it tries. Token and
    /// PlayerId are separate because a device's session can act for the account its guest was
    /// merged into.
    /// </summary>
    public sealed record Attempt(string Token, string PlayerId, string Code);

    /// <summary>
    /// Prepare gets the server, then Olga and Bob, who are social players created for the case. It
    /// may redeem codes on the way, but must leave the attempt to be refused to the theory.
    /// </summary>
    private static readonly AbuseCase[] AbuseCases =
    [
        new("own code", (_, olga, _) => Task.FromResult(new Attempt(olga.Session, olga.Id, "0" + olga.Id)), HttpStatusCode.Conflict, "You cannot use your own code."),
        new("own code from the device of the guest merged into it", async (server, _, _) =>
        {
            var (merged, device) = await MergedGuestAsync(server, "Mia");
            // Logs in again with the key the device got the first time. The new session comes from
            // the guest's device, yet the attempt names the merged account, whose own code this
            // is.
            var again = await server.LoginGuestAsync("device-m", device.DeviceKey);
            return new Attempt(again.Token, merged.Id, "0" + merged.Id);
        }, HttpStatusCode.Conflict, "You cannot use your own code."),
        new("the owner's code from another account's guest on the device the owner logged in on", async (server, olga, _) =>
        {
            // The link is refused (Olga has an account of her own) and the game then plays Olga on this device, while
            // the guest stays another account.
            var guest = await server.LoginGuestAsync("device-m");
            // The failed link is what ties Olga to this device. Without it the guest would be a
            // stranger to her and her code would be accepted.
            await RefusedLinkAsync(server, guest.Token, olga);
            return new Attempt(guest.Token, "device-m", "0" + olga.Id);
        }, HttpStatusCode.Conflict, "You cannot use your own code."),
        new("the code of the device's player from the social login that met it there", async (server, olga, _) =>
        {
            // The same tie seen from the other side: Olga meets the guest on its device, the guest
            // then becomes Mia, and Olga tries Mia's code. The tie has to outlast the merge.
            var guest = await server.LoginGuestAsync("device-m");
            await RefusedLinkAsync(server, guest.Token, olga);
            var (mia, _) = await MergedGuestAsync(server, "Mia", guest);
            return new Attempt(olga.Session, olga.Id, "0" + mia.Id);
        }, HttpStatusCode.Conflict, "You cannot use your own code."),
        new("a second code from the same device after its guest moved to a social login", async (server, olga, bob) =>
        {
            // The code is used as a guest and the second try comes from the merged account, so the
            // record of a used code must move along with the progress.
            var guest = await server.LoginGuestAsync("device-m");
            await ExpectAcceptedAsync(server, guest.Token, "device-m", "0" + olga.Id);
            var (merged, _) = await MergedGuestAsync(server, "Mia", guest);
            return new Attempt(merged.Session, merged.Id, "0" + bob.Id);
        }, HttpStatusCode.Conflict, "You have already used a code."),
        new("a second code", async (server, olga, bob) =>
        {
            // The second code has to belong to someone else, because repeating the first one would
            // be answered with success.
            var guest = await server.LoginGuestAsync("device-m");
            await ExpectAcceptedAsync(server, guest.Token, "device-m", "0" + olga.Id);
            return new Attempt(guest.Token, "device-m", "0" + bob.Id);
        }, HttpStatusCode.Conflict, "You have already used a code."),
        new("a code no one owns", async (server, _, _) =>
        {
            // The code has a valid form, a 0 and then digits, so it gets past the format check and
            // fails only because no such player exists.
            var guest = await server.LoginGuestAsync("device-m");
            return new Attempt(guest.Token, "device-m", "0123456789012345");
        }, HttpStatusCode.NotFound, "That code does not exist."),
        new("a guest's id as a code", async (server, _, _) =>
        {
            // This guest has a numeric id, so 012345 is well formed and matches a real player. It
            // must still be refused as unknown, because guests do not own codes.
            await server.LoginGuestAsync("12345");
            var guest = await server.LoginGuestAsync("device-m");
            return new Attempt(guest.Token, "device-m", "012345");
        }, HttpStatusCode.NotFound, "That code does not exist."),
        new("a banned player's code", async (server, olga, _) =>
        {
            // The ban is written straight to the table. The answer is the same as for a code that
            // does not exist, so it does not reveal the ban.
            await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync("INSERT INTO bans (player_id, reason, created_at) VALUES (@id, 'fraud', 0)", new { id = olga.Id }), CancellationToken.None);
            var guest = await server.LoginGuestAsync("device-m");
            return new Attempt(guest.Token, "device-m", "0" + olga.Id);
        }, HttpStatusCode.NotFound, "That code does not exist."),
        .. new[] { "", "   ", "0", "abc", "1{olga}", "0{olga}x", "00x", "0" + new string('1', 40) }.Select(code => new AbuseCase(
            $"malformed code '{code}'",
            async (server, olga, _) =>
            {
                // Each string in the list becomes its own case. {olga} is filled in with her real
                // id, so 1{olga} is wrong only in its first digit and 0{olga}x only in its ending.
                var guest = await server.LoginGuestAsync("device-m");
                return new Attempt(guest.Token, "device-m", code.Replace("{olga}", olga.Id, StringComparison.Ordinal));
            },
            HttpStatusCode.BadRequest, "That is not a valid code.")),
        new("a sixth try within a minute, even with a good code", async (server, olga, _) =>
        {
            var guest = await server.LoginGuestAsync("device-m");
            // Codes 090 to 094 use up the five tries, and failed tries count too. The clock does
            // not move, so Olga's valid code is the sixth within the same minute and is refused
            // before it can pay.
            for (var i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.NotFound, (await RedeemAsync(server, guest.Token, "device-m", "09" + i)).Status);
            return new Attempt(guest.Token, "device-m", "0" + olga.Id);
        }, HttpStatusCode.TooManyRequests, "Too many tries. Please wait a minute and try again."),
    ];

    public static TheoryData<string, AbuseCase> AbuseCaseData() => Dialects.Cross(AbuseCases);

    /// <summary>
    /// Runs one refused attempt and checks three things: the status with its player-readable
    /// message, a database without changes, and wallets that agree with the ledger.
    /// </summary>
    [Theory]
    [MemberData(nameof(AbuseCaseData))]
    public async Task A_code_that_would_be_abused_is_refused_with_a_text_the_player_can_read_and_pays_no_one(string dialect, AbuseCase abuse)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var olga = await server.SocialPlayerAsync("Olga");
        var bob = await server.SocialPlayerAsync("Bob");
        var attempt = await abuse.Prepare(server, olga, bob);
        // Taken after Prepare, since some cases redeem a first code or add a ban there, and those
        // changes are expected.
        var before = await DatabaseSnapshot.TakeAsync(server, dialect);

        var (status, answer) = await RedeemAsync(server, attempt.Token, attempt.PlayerId, attempt.Code);

        Assert.Equal((abuse.Status, abuse.Message), (status, Answers.ErrorMessage(answer)));
        Assert.Empty(DatabaseSnapshot.Changed(before, await DatabaseSnapshot.TakeAsync(server, dialect)));
        await server.AssertWalletsMatchLedgerAsync();
    }

    /// <summary>
    /// Three redemptions in one day meet a cap of two. The cap limits only what the owner earns;
    /// the redeemers are paid in full, and nothing in their answer mentions it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_owner_is_paid_for_a_capped_number_of_redemptions_a_day_while_every_redeemer_is_paid(string dialect)
    {
        // With redeemerTokens at 0 and redeemerMoney at 2, the answer should list one reward,
        // money, with no entry for zero tokens.
        await using var server = await RunningServer.StartAsync(dialect, prepareOperatorFolder: folder => File.WriteAllText(
            Path.Combine(folder, "referrals.json"), """{"redeemerTokens": 0, "redeemerMoney": 2, "ownerTokens": 1000, "ownerPaidPerDay": 2}"""));
        var olga = await server.SocialPlayerAsync("Olga");

        var answers = new List<JsonElement>();
        foreach (var device in new[] { "device-1", "device-2", "device-3" })
            answers.Add((await RedeemAsync(server, (await server.LoginGuestAsync(device)).Token, device, "0" + olga.Id)).Answer);
        var (_, today) = await server.CallAsync(Redemptions, olga.Session, new { RefererUID = olga.Id });
        // A new day opens the cap again for new redemptions. The third one from the day before
        // stays unpaid.
        server.Clock.Advance(TimeSpan.FromDays(1));
        await RedeemAsync(server, (await server.LoginGuestAsync("device-4")).Token, "device-4", "0" + olga.Id);
        var (_, tomorrow) = await server.CallAsync(Redemptions, olga.Session, new { RefererUID = olga.Id });

        Assert.All(answers, a => Assert.Equal("""{"coins":0,"money":2,"rewards":[{"rewardAmount":"2","rewardType":"money"}],"message":"Code accepted! Enjoy your reward."}""", a.GetRawText()));
        // Two of the three redemptions count, 2 x 1000. The next day only device-4 adds to that,
        // giving 3000 with a count of 1; a late payment for the third would have shown 4000.
        Assert.Equal("""{"coins":2000,"money":0,"UnclaimedRewardCount":2}""", today.GetRawText());
        Assert.Equal("""{"coins":3000,"money":0,"UnclaimedRewardCount":1}""", tomorrow.GetRawText());
        await server.AssertWalletsMatchLedgerAsync();
    }

    /// <summary>
    /// Races redemptions against the owners' checks. However they interleave, a guest may redeem
    /// one owner's code only, and a redemption may be paid out to its owner by one check only.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Codes_and_checks_sent_at_once_redeem_once_per_account_and_pay_each_redemption_once(string dialect)
    {
        // Either owner may win all twelve races, so the owner's daily cap is lifted above them.
        await using var server = await RunningServer.StartAsync(dialect,
            options => (options.RateLimits.NewIdentitiesPerAddressPerHour, options.RateLimits.CodeAttemptsPerAccountPerMinute) = (0, 0),
            prepareOperatorFolder: folder => File.WriteAllText(Path.Combine(folder, "referrals.json"), """{"ownerPaidPerDay": 12}"""));
        var olga = await server.SocialPlayerAsync("Olga");
        var bob = await server.SocialPlayerAsync("Bob");
        var guests = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => server.LoginGuestAsync($"device-{i}")));

        // Each guest sends both codes at once, three times over, while the owners keep checking.
        var redeeming = guests.SelectMany((g, i) => Enumerable.Range(0, 3).SelectMany(_ => new[] { olga, bob })
            .Select(owner => RedeemAsync(server, g.Token, $"device-{i}", "0" + owner.Id))).ToList();
        // Both lists are built with ToList so that their calls start right away. Left lazy, the
        // redemptions would start and finish at their WhenAll before the first check was sent.
        var checking = Enumerable.Range(0, 10).SelectMany(_ => new[] { olga, bob })
            .Select(owner => server.CallAsync(Redemptions, owner.Session, new { RefererUID = owner.Id })).ToList();
        var redeemed = await Task.WhenAll(redeeming);
        var checks = await Task.WhenAll(checking);
        // These checks run after the races are over and collect redemptions that came too late for
        // the concurrent ones.
        var (_, olgaLast) = await server.CallAsync(Redemptions, olga.Session, new { RefererUID = olga.Id });
        var (_, bobLast) = await server.CallAsync(Redemptions, bob.Session, new { RefererUID = bob.Id });

        // A guest's repeats of the winning code answer OK and the other owner's code answers
        // Conflict. Too many requests is not accepted: six tries per guest would pass the usual
        // five a minute, so the limits are set to 0 above.
        Assert.All(redeemed, r => Assert.Contains(r.Status, new[] { HttpStatusCode.OK, HttpStatusCode.Conflict }));
        foreach (var guest in guests)
            Assert.Equal(100_000, await server.CoinsAsync(guest.PlayerId));
        // Adds up what the concurrent and the final checks reported. A redemption paid twice or
        // missed would move the sum away from 12.
        var paid = checks.Sum(c => c.Answer.GetProperty("UnclaimedRewardCount").GetInt32())
            + olgaLast.GetProperty("UnclaimedRewardCount").GetInt32() + bobLast.GetProperty("UnclaimedRewardCount").GetInt32();
        Assert.Equal(guests.Length, paid);
        // Which owner wins a guest is left to timing, so only the total is fixed: 12 x 25000 =
        // 300000 coins between the two.
        Assert.Equal(guests.Length * 25_000, await server.CoinsAsync(olga.Id) + await server.CoinsAsync(bob.Id));
        // 72 requests must leave 12 rows, one per guest.
        Assert.Equal(guests.Length, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM referral_redemptions"), CancellationToken.None));
        await server.AssertWalletsMatchLedgerAsync();
    }

    /// <summary>
    /// Sends a code as the game does. The player id travels in the body beside the session token,
    /// so a case can pair a guest's session with the account it was merged into.
    /// </summary>
    private static Task<(HttpStatusCode Status, JsonElement Answer)> RedeemAsync(RunningServer server, string token, string playerId, string code) =>
        server.CallAsync(Codes, token, new { code, UID = playerId, gameName = "quillory" });

    /// <summary>
    /// For redemptions a case depends on. It fails the test during preparation, so that a later
    /// refusal cannot be mistaken for the one expected.
    /// </summary>
    private static async Task ExpectAcceptedAsync(RunningServer server, string token, string playerId, string code)
    {
        var (status, answer) = await RedeemAsync(server, token, playerId, code);
        Answers.IsSuccess(status, answer);
    }

    /// <summary>
    /// Tries to link the guest to a social login that already has its own account, which must
    /// conflict. Callers need the attempt itself, since it is how the guest and that login come to
    /// meet on one device.
    /// </summary>
    private static async Task RefusedLinkAsync(RunningServer server, string token, SocialPlayer owner)
    {
        var (linked, _) = await server.PostAsync("/identity/link", JsonSerializer.Serialize(new { provider = "facebook", accessToken = owner.AccessToken }), token);
        Assert.Equal(HttpStatusCode.Conflict, linked);
    }

    /// <summary>A guest on device-m whose progress moved into a new social login, which then plays under it.</summary>
    private static async Task<(SocialPlayer Merged, GuestLogin Device)> MergedGuestAsync(RunningServer server, string firstName, GuestLogin? guest = null)
    {
        // A guest passed in must come from device-m, because the merge call below names that
        // device. Passing one lets a case redeem or meet another login before the merge.
        guest ??= await server.LoginGuestAsync("device-m");
        // The address is built from the first name, so a name can be used for one sign-up per
        // server.
        var social = await server.SignUpAsync(firstName.ToLowerInvariant() + "@example.com", firstName);
        // The link comes before the merge and uses a login that has just signed up and not yet
        // entered the game. A login with its own account would be refused here, as in
        // RefusedLinkAsync.
        await server.LinkAsync(guest.Token, social.AccessToken);
        var (status, answer) = await server.CallAsync(Merge, guest.Token, new { guestID = "device-m", FBid = social.UserId });
        Answers.IsSuccess(status, answer);
        // The game login happens after the merge, so the returned session plays the account that
        // now holds the guest's progress. The guest is returned too, for its device key.
        return (new SocialPlayer(social.UserId, await server.LogInToGameAsync(social.AccessToken), social.AccessToken, ""), guest);
    }
}
