/*
 * Tests how a guest's progress moves into a social account, by calling the running server's
 * functions and then reading its database. GiveProgressAsync gives a guest some of every kind of
 * progress and returns a snapshot; ProgressAsync takes the same snapshot for any player id.
 * Comparing the two records by value shows whether everything moved, stayed or vanished. The usual
 * order is guest login, progress, social sign-up, link and then merge, because a merge is refused
 * unless the social login is linked to the calling player.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class AccountMergeTests
{
    private const string Check = "Quillory-CheckForFBAccount";
    private const string Merge = "Quillory-GuestToFacebookLogin";
    private const string CardState = "Quillory-live-getCardState";

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guests_progress_moves_into_a_new_social_account_and_only_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var before = await GiveProgressAsync(server, guest.Token, "device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        // Linking makes the social id one of this player's own. Without it the merge below would
        // be answered with Forbidden, as it is when another player owns the account.
        await server.LinkAsync(guest.Token, anna.AccessToken);

        // Being linked is not enough to be found: the social account holds no progress yet. The
        // same check turns true at the end of this test, once the merge has filled it.
        Assert.False(await AccountFoundAsync(server, guest.Token, anna.UserId));
        var (status, answer) = await server.CallAsync(Merge, guest.Token, new { guestID = "device-a", FBid = anna.UserId });
        Answers.IsSuccess(status, answer);

        Assert.Equal(before, await ProgressAsync(server, anna.UserId));
        // The record's defaults cover the rest, so this also demands no deck names and no reward
        // rows left under the guest's id.
        Assert.Equal(new Progress(0, 0, 0, 0, 0, 0), await ProgressAsync(server, "device-a"));
        // After the reload the game logs in as the social user and finds the guest's deck.
        var session = await server.LogInToGameAsync(anna.AccessToken);
        var (_, deck) = await server.CallAsync(CardState, session, new { FBid = anna.UserId, newTokenEconomy = true });
        // GiveProgressAsync set the count to 1, so a freshly dealt deck would fail here.
        Assert.Equal(1, deck.GetProperty("cardsPlayed").GetInt32());
        // Snapshot and answer both list the open cards by position, so the comparison covers their
        // order as well as their names. The completed card is in neither.
        Assert.Equal(before.DeckNames, string.Join(",", deck.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("cardName").GetString())));

        Assert.True(await AccountFoundAsync(server, session, anna.UserId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_merged_guest_is_retired_its_sessions_end_its_device_reaches_the_merged_player_and_it_never_merges_again(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var before = await GiveProgressAsync(server, guest.Token, "device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Merge, guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Answer);

        // The guest's token worked until the merge, which revoked it; the device has to log in
        // again.
        var (oldStatus, old) = await server.CallAsync(CardState, guest.Token, new { FBid = "device-a", newTokenEconomy = true });
        Assert.Equal(HttpStatusCode.Unauthorized, oldStatus);
        Assert.Equal("the session was revoked", Answers.ErrorMessage(old));

        // The device logs in again (as after a logout) and is the merged player, not a fresh guest.
        var again = await server.LoginGuestAsync("device-a", guest.DeviceKey);
        // The same device with its key now leads to the social player's id instead of "device-a".
        Assert.Equal(anna.UserId, again.PlayerId);
        // The new session belongs to the merged player, so reading, claiming or merging under the
        // retired id "device-a" must be refused even though this device once owned it.
        foreach (var (function, body) in new (string, object)[]
                 {
                     (CardState, new { FBid = "device-a", newTokenEconomy = true }),
                     ("Quillory-live-claimCardReward", new { FBid = "device-a", claimType = "bonus", cardName = "onboarding", isOnboardingCard = true }),
                     (Merge, new { guestID = "device-a", FBid = anna.UserId }),
                 })
        {
            var (status, _) = await server.CallAsync(function, again.Token, body);
            Assert.True(status == HttpStatusCode.Forbidden, $"{function} answered {status}");
        }
        // The same token does work with the social id, which shows that the refusals above came
        // from the id and not from the session.
        var (_, deck) = await server.CallAsync(CardState, again.Token, new { FBid = anna.UserId, newTokenEconomy = true });
        Assert.Equal(before.DeckNames, string.Join(",", deck.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("cardName").GetString())));
        Assert.Equal(new Progress(0, 0, 0, 0, 0, 0), await ProgressAsync(server, "device-a"));

        // A second social account can neither join this player nor take the retired guest.
        var bea = await server.SignUpAsync("bea@example.com");
        // The session's player already has Anna's login, and a player can hold just one, so a
        // second is a conflict.
        var (linkStatus, link) = await server.PostAsync("/identity/link", JsonSerializer.Serialize(new { provider = "facebook", accessToken = bea.AccessToken }), again.Token);
        Assert.Equal(HttpStatusCode.Conflict, linkStatus);
        Assert.Equal("this player already has a social login", Answers.ErrorMessage(link));
        // Bea logs in directly and so becomes a player of her own, from where she tries to claim
        // the retired guest.
        var beaSession = await server.LogInToGameAsync(bea.AccessToken);
        var (beaMerge, _) = await server.CallAsync(Merge, beaSession, new { guestID = "device-a", FBid = bea.UserId });
        Assert.Equal(HttpStatusCode.Forbidden, beaMerge);
        Assert.Equal(before, await ProgressAsync(server, anna.UserId));
        Assert.Equal(new Progress(0, 0, 0, 0, 0, 0), await ProgressAsync(server, bea.UserId));
        // Three merges were sent in this test: the first, the one in the loop and Bea's. Only the
        // first may leave a row.
        Assert.Equal(1, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM account_merges"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_social_account_that_another_player_owns_is_found_and_nothing_merges(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.SignUpAsync("anna@example.com");
        // Logging in to the game before any guest links makes the social account a player of its
        // own. That is what turns the later link into a conflict.
        await server.LogInToGameAsync(anna.AccessToken);
        var guest = await server.LoginGuestAsync("device-a");
        var before = await GiveProgressAsync(server, guest.Token, "device-a");

        // Found although this account has no progress, because it belongs to another player. An
        // account linked to the caller and still empty is answered with false.
        Assert.True(await AccountFoundAsync(server, guest.Token, anna.UserId));
        var (linkStatus, _) = await server.PostAsync("/identity/link", JsonSerializer.Serialize(new { provider = "facebook", accessToken = anna.AccessToken }), guest.Token);
        Assert.Equal(HttpStatusCode.Conflict, linkStatus);
        // The guest tries to merge despite the refused link. The server must check ownership
        // itself and not rely on the game stopping after the check.
        var (mergeStatus, _) = await server.CallAsync(Merge, guest.Token, new { guestID = "device-a", FBid = anna.UserId });
        Assert.Equal(HttpStatusCode.Forbidden, mergeStatus);

        Assert.Equal(before, await ProgressAsync(server, "device-a"));
        Assert.Equal(new Progress(0, 0, 0, 0, 0, 0), await ProgressAsync(server, anna.UserId));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Merges_sent_at_once_move_the_progress_exactly_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var before = await GiveProgressAsync(server, guest.Token, "device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);

        // WhenAll starts all eight calls before waiting for any, with the same token and body, so
        // they compete for one guest. One must answer OK and the other seven Conflict or
        // Unauthorized.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
            (await server.CallAsync(Merge, guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Status));

        // The others were refused by the merge or, once it had ended the guest's sessions, before it.
        Assert.Single(statuses, s => s == HttpStatusCode.OK);
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Contains(s, new[] { HttpStatusCode.Conflict, HttpStatusCode.Unauthorized }));
        // The snapshot holds 1000 coins and its own number of ledger rows and cards, so progress
        // added twice would show up here as well as in the merge count.
        Assert.Equal(before, await ProgressAsync(server, anna.UserId));
        Assert.Equal(1, await server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM account_merges"), CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task An_unplayed_deck_and_empty_wallet_of_the_social_login_give_way_to_the_guests(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var guest = await server.LoginGuestAsync("device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);
        // The linked guest may ask for the social id's cards, and asking deals that id a deck. The
        // merge then meets a deck on both sides, which the other tests do not cover.
        await server.CallAsync(CardState, guest.Token, new { FBid = anna.UserId, newTokenEconomy = true });
        var before = await GiveProgressAsync(server, guest.Token, "device-a");

        // A deck that was dealt but never played does not count as a found account, so the merge
        // may still go ahead.
        Assert.False(await AccountFoundAsync(server, guest.Token, anna.UserId));
        Answers.IsSuccess(HttpStatusCode.OK, (await server.CallAsync(Merge, guest.Token, new { guestID = "device-a", FBid = anna.UserId })).Answer);

        // Equality includes the card count and the names: the guest's deck replaced the other one
        // and was not added to it.
        Assert.Equal(before, await ProgressAsync(server, anna.UserId));
    }

    /// <summary>
    /// Bodies are raw JSON so that one can leave FBid out. SOCIAL is swapped for the real social id
    /// once the test has signed up. The rows try the two ids the wrong way round, one id for both,
    /// a missing id, and another player's guest; only the last is Forbidden, the others are
    /// malformed requests.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> RefusedMerges() => new()
    {
        { """{"guestID":"SOCIAL","FBid":"device-a"}""", "guestID is not a guest login of this player", HttpStatusCode.BadRequest },
        { """{"guestID":"device-a","FBid":"device-a"}""", "guestID and FBid must differ", HttpStatusCode.BadRequest },
        { """{"guestID":"device-a"}""", "guestID and FBid are required", HttpStatusCode.BadRequest },
        { """{"guestID":"device-b","FBid":"SOCIAL"}""", "the request names a player that is not yours", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(RefusedMerges))]
    public async Task A_merge_that_does_not_join_this_players_guest_to_its_social_login_is_refused(string body, string message, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var guest = await server.LoginGuestAsync("device-a");
        // Makes "device-b" an existing guest of another player, so the Forbidden row is about
        // ownership and not about an unknown id.
        await server.LoginGuestAsync("device-b");
        var before = await GiveProgressAsync(server, guest.Token, "device-a");
        var anna = await server.SignUpAsync("anna@example.com");
        await server.LinkAsync(guest.Token, anna.AccessToken);

        var (status, answer) = await server.CallAsync(Merge, guest.Token, body.Replace("SOCIAL", anna.UserId, StringComparison.Ordinal));

        Assert.Equal(expected, status);
        Assert.Equal(message, Answers.ErrorMessage(answer));
        // A refused merge must leave the guest's progress exactly as it was.
        Assert.Equal(before, await ProgressAsync(server, "device-a"));
    }

    [Fact]
    public async Task The_check_answers_no_for_ids_that_are_not_social_logins()
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var guest = await server.LoginGuestAsync("device-a");
        var other = await server.LoginGuestAsync("device-b");
        // Gives the other guest real progress, so the false answer below cannot be explained by an
        // empty account.
        await GiveProgressAsync(server, other.Token, "device-b");

        Assert.False(await AccountFoundAsync(server, guest.Token, "device-b"));
        // Has the 15-digit form of a social id, but nobody signed up with it here.
        Assert.False(await AccountFoundAsync(server, guest.Token, "123456789012345"));
    }

    /// <summary>Every kind of progress a guest can have, with the deck's card names to recognise it by.</summary>
    private sealed record Progress(long Coins, long MoneyMinor, long LedgerRows, long CardsPlayed, long Claims, long Cards, string DeckNames = "", long RewardRows = 0);

    /// <summary>
    /// Fills the player with progress and returns the snapshot tests compare against. The token
    /// must be allowed to act for playerId, and the first call has to come first because it deals
    /// the deck that the later updates change. The plain inserts expect a player without such rows,
    /// so call it once per player.
    /// </summary>
    private static async Task<Progress> GiveProgressAsync(RunningServer server, string token, string playerId)
    {
        var (status, deck) = await server.CallAsync(CardState, token, new { FBid = playerId, newTokenEconomy = true });
        Answers.IsSuccess(status, deck);
        // The first card is marked complete below and therefore drops out of DeckNames, while
        // Cards still counts it.
        var played = deck.GetProperty("cards")[0].GetProperty("cardName").GetString();
        // Goes through the store so that wallet and ledger change together, as ProgressAsync
        // demands. The two changes add up to 1500 - 500 = 1000 coins and 25 minor units of money,
        // in two ledger rows.
        await server.Get<WalletStore>().ApplyAsync(playerId, new WalletChange(1500, 25, "card", "claim-1"), CancellationToken.None);
        await server.Get<WalletStore>().ApplyAsync(playerId, new WalletChange(-500, 0, "spend"), CancellationToken.None);
        await server.Get<Database>().WriteAsync(async sql =>
        {
            // The updates and inserts go straight to the tables, which gives fixed values without
            // playing through each feature.
            await sql.ExecuteAsync("UPDATE deck_cards SET is_complete = 1, is_main_claimed = 1 WHERE player_id = @playerId AND card_name = @played", new { playerId, played });
            await sql.ExecuteAsync("UPDATE card_states SET cards_played = 1 WHERE player_id = @playerId", new { playerId });
            // The piggy bank, an open minigame offer, the login streak and the time away.
            await sql.ExecuteAsync("INSERT INTO piggy_banks (player_id, tokens) VALUES (@playerId, 1500)", new { playerId });
            await sql.ExecuteAsync(
                """
                INSERT INTO minigame_offers (offer_id, player_id, minigame, kind, unit_value, max_plain, playable_at, opened_at, expires_at)
                VALUES ('offer-1', @playerId, 'CatchGame', 'catch', 5, 50, 0, 0, 1)
                """, new { playerId });
            await sql.ExecuteAsync("INSERT INTO daily_rewards (player_id, last_day, streak) VALUES (@playerId, '2026-01-01', 3)", new { playerId });
            await sql.ExecuteAsync("INSERT INTO idle_times (player_id, away_since) VALUES (@playerId, 1)", new { playerId });
            // The piggy bank, offer, streak and time away make one row each, so RewardRows is 4;
            // this claim is counted apart, in Claims. The returned row count is not used.
            return await sql.ExecuteAsync("INSERT INTO achievement_claims (player_id, achievement_name, token_reward, claimed_at) VALUES (@playerId, 'Share', 1000, 0)", new { playerId });
        }, CancellationToken.None);
        return await ProgressAsync(server, playerId);
    }

    /// <summary>
    /// Reads everything stored under one id into a Progress. Missing rows count as zero or an empty
    /// string, so an id without any data equals Progress(0, 0, 0, 0, 0, 0). A new table of player
    /// progress has to be added both here and in GiveProgressAsync, or a merge could lose it
    /// unnoticed.
    /// </summary>
    private static Task<Progress> ProgressAsync(RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            var balance = await sql.SingleOrDefaultAsync<WalletBalance>("SELECT coins AS Coins, money_minor AS MoneyMinor FROM wallets WHERE player_id = @playerId", new { playerId }) ?? new WalletBalance();
            // SUM over no rows is NULL, which COALESCE turns into 0 for a player without a ledger.
            var ledgerSum = await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId });
            // Each snapshot also checks that the balance equals the sum of its ledger. After a
            // merge this fails if the coins moved without their ledger rows, or the other way
            // round.
            Assert.Equal(balance.Coins, ledgerSum);
            // Ordered by position, so two decks with the same cards in a different order count as
            // different. Onboarding and completed cards are left out here but included in the
            // Cards count.
            var names = await sql.ListAsync<string>("SELECT card_name FROM deck_cards WHERE player_id = @playerId AND is_onboarding = 0 AND is_complete = 0 ORDER BY position", new { playerId });
            return new Progress(
                balance.Coins,
                balance.MoneyMinor,
                await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
                await sql.SingleOrDefaultAsync<long?>("SELECT cards_played FROM card_states WHERE player_id = @playerId", new { playerId }) ?? 0,
                await sql.SingleAsync<long>("SELECT COUNT(*) FROM achievement_claims WHERE player_id = @playerId", new { playerId }),
                await sql.SingleAsync<long>("SELECT COUNT(*) FROM deck_cards WHERE player_id = @playerId", new { playerId }),
                string.Join(",", names),
                await sql.SingleAsync<long>(
                    """
                    SELECT (SELECT COUNT(*) FROM piggy_banks WHERE player_id = @playerId) + (SELECT COUNT(*) FROM minigame_offers WHERE player_id = @playerId)
                         + (SELECT COUNT(*) FROM daily_rewards WHERE player_id = @playerId) + (SELECT COUNT(*) FROM idle_times WHERE player_id = @playerId)
                    """, new { playerId }));
        }, CancellationToken.None);

    /// <summary>
    /// Expects the check itself to succeed, so false means that no account was found and never that
    /// the call failed.
    /// </summary>
    private static async Task<bool> AccountFoundAsync(RunningServer server, string token, string socialId)
    {
        var (status, answer) = await server.CallAsync(Check, token, new { FBid = socialId });
        Answers.IsSuccess(status, answer);
        return answer.GetProperty("accountFound").GetBoolean();
    }
}
