using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Storage;

namespace Quillory.Server.Merge;

/// <summary>Whether a social login already has a player, and moving a guest's progress into a fresh social login.</summary>
internal sealed class AccountMergeStore(Database database, TimeProvider clock)
{
    public const string SocialKind = "facebook";

    // Every table that holds a player's progress, with the column naming the player.
    private static readonly (string Table, string Column)[] ProgressTables =
    [
        ("wallets", "player_id"),
        ("wallet_ledger", "player_id"),
        ("card_states", "player_id"),
        ("deck_cards", "player_id"),
        ("money_win_sequences", "player_id"),
        ("card_play_counts", "player_id"),
        ("achievement_claims", "player_id"),
        ("player_ratings", "player_id"),
        ("cards_played_days", "player_id"),
        ("promo_cycles", "player_id"),
        ("promo_slots", "player_id"),
        ("piggy_banks", "player_id"),
        ("minigame_offers", "player_id"),
        ("daily_rewards", "player_id"),
        ("idle_times", "player_id"),
        ("referral_redemptions", "referrer_id"),
        ("referral_redemptions", "redeemer_id"),
        ("egg_players", "player_id"),
        ("egg_cards", "player_id"),
        ("egg_unlocks", "player_id"),
        ("egg_ledger", "player_id"),
    ];

    private const string ProgressQuery =
        """
        SELECT (SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId)
             + (SELECT COUNT(*) FROM card_states WHERE player_id = @playerId AND cards_played > 0)
             + (SELECT COUNT(*) FROM deck_cards WHERE player_id = @playerId AND (is_complete <> 0 OR is_main_claimed <> 0 OR is_bonus_claimed <> 0))
             + (SELECT COUNT(*) FROM achievement_claims WHERE player_id = @playerId)
             + (SELECT COUNT(*) FROM egg_cards WHERE player_id = @playerId AND claimed <> 0)
        """;

    /// <summary>True when another account owns the social id, or it has progress of its own.</summary>
    public Task<bool> SocialAccountExistsAsync(Session session, string socialId, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
        {
            var owner = await OwnerAsync(sql, socialId);
            if (owner is null || owner.Kind != SocialKind)
                return false;
            return owner.AccountId != session.AccountId || await HasProgressAsync(sql, socialId);
        }, cancellation);

    /// <summary>Moves everything the guest has into the social id, all or nothing; refused when the social id has progress.</summary>
    public Task MergeAsync(Session session, string guestId, string socialId, CancellationToken cancellation) =>
        database.WriteAsync(async sql =>
        {
            // Holding the account row makes a second merge of the same account wait and then see this one's result.
            await sql.ExecuteAsync("UPDATE accounts SET created_at = created_at WHERE id = @accountId", new { accountId = session.AccountId });
            var guest = await OwnerAsync(sql, guestId);
            var social = await OwnerAsync(sql, socialId);
            if (guest?.Kind != IdentityStore.DeviceKind || guest.AccountId != session.AccountId)
                throw new ClientError(StatusCodes.Status400BadRequest, "guestID is not a guest login of this player");
            if (guest.MergedInto is not null)
                throw new ClientError(StatusCodes.Status409Conflict, "this guest was merged already");
            if (social?.Kind != SocialKind || social.AccountId != session.AccountId)
                throw new ClientError(StatusCodes.Status400BadRequest, "FBid is not a social login of this player");
            if (await HasProgressAsync(sql, socialId))
                throw new ClientError(StatusCodes.Status409Conflict, "the social account already has progress");

            // Without progress the social id holds at most an unplayed deck and an empty wallet: the guest's replace them.
            foreach (var (table, column) in ProgressTables.Where(t => t.Column == "player_id"))
                await sql.ExecuteAsync($"DELETE FROM {table} WHERE {column} = @socialId", new { socialId });
            foreach (var (table, column) in ProgressTables)
                await sql.ExecuteAsync($"UPDATE {table} SET {column} = @socialId WHERE {column} = @guestId", new { socialId, guestId });
            // The guest's cash-out requests go along, so a rejection refunds the wallet that now holds the progress.
            await sql.ExecuteAsync("UPDATE cashout_requests SET player_id = @socialId WHERE player_id = @guestId", new { socialId, guestId });
            // The guest is retired: no session names it again, and every session that ran as it ends now (the
            // device's next login reaches the social id).
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await sql.ExecuteAsync("UPDATE account_ids SET merged_into = @socialId WHERE player_id = @guestId", new { socialId, guestId });
            await sql.ExecuteAsync(
                "UPDATE sessions SET revoked_at = @now WHERE account_id = @accountId AND revoked_at IS NULL",
                new { now, accountId = session.AccountId });
            return await sql.ExecuteAsync(
                "INSERT INTO account_merges (guest_id, social_id, merged_at) VALUES (@guestId, @socialId, @now)",
                new { guestId, socialId, now });
        }, cancellation);

    private static async Task<bool> HasProgressAsync(Sql sql, string playerId) =>
        await sql.SingleAsync<long>(ProgressQuery, new { playerId }) > 0;

    private static Task<OwnerRow?> OwnerAsync(Sql sql, string playerId) =>
        sql.SingleOrDefaultAsync<OwnerRow>(
            "SELECT account_id AS AccountId, kind AS Kind, merged_into AS MergedInto FROM account_ids WHERE player_id = @playerId",
            new { playerId });

    private sealed class OwnerRow
    {
        public long AccountId { get; set; }

        public string Kind { get; set; } = "";

        public string? MergedInto { get; set; }
    }
}
