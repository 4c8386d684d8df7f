using Quillory.Server.Storage;

namespace Quillory.Server.Cards.Claims;

/// <summary>
/// A card is played once: the first completion marks it, counts it in the player's cards played and in the play count
/// of its design and in the player's cards of the day. Play counts have a table of their own because played cards are
/// deleted with their refresh period.
/// </summary>
internal static class CardCompletion
{
    internal const string CompleteSql =
        "UPDATE deck_cards SET is_complete = 1 WHERE player_id = @playerId AND card_name = @cardName AND is_complete = 0 RETURNING file_name";

    internal const string CountPlayedSql =
        "UPDATE card_states SET cards_played = cards_played + 1 WHERE player_id = @playerId RETURNING cards_played";

    internal const string CountDesignSql = """
        INSERT INTO card_play_counts (player_id, file_name, plays) VALUES (@playerId, @design, 1)
        ON CONFLICT (player_id, file_name) DO UPDATE SET plays = card_play_counts.plays + 1
        """;

    internal const string CountDaySql = """
        INSERT INTO cards_played_days (player_id, day, cards) VALUES (@playerId, @day, 1)
        ON CONFLICT (player_id, day) DO UPDATE SET cards = cards_played_days.cards + 1
        """;

    /// <summary>Completes the card inside the caller's transaction; false when it was complete already or is not the player's.</summary>
    public static async Task<bool> CompleteAsync(Sql sql, string playerId, string cardName, DateOnly today) =>
        await CompleteCountingAsync(sql, playerId, cardName, today) is not null;

    /// <summary>
    /// As <see cref="CompleteAsync"/>, answering the player's cards played after it (0 without a card state), or null
    /// when nothing was completed.
    /// </summary>
    public static async Task<long?> CompleteCountingAsync(Sql sql, string playerId, string cardName, DateOnly today)
    {
        var design = await sql.SingleOrDefaultAsync<string>(CompleteSql, new { playerId, cardName });
        if (design is null)
            return null;
        return await CountAsync(sql, playerId, design, today);
    }

    /// <summary>Counts a card of <paramref name="design"/> just completed; the player's cards played after it.</summary>
    public static async Task<long> CountAsync(Sql sql, string playerId, string design, DateOnly today)
    {
        var played = await sql.SingleOrDefaultAsync<long?>(CountPlayedSql, new { playerId });
        await sql.ExecuteAsync(CountDesignSql, new { playerId, design });
        await sql.ExecuteAsync(CountDaySql, new { playerId, day = today.DayNumber });
        return played ?? 0;
    }

    public static async Task<bool> ExistsAsync(Sql sql, string playerId, string cardName) =>
        await sql.SingleOrDefaultAsync<long?>(
            "SELECT 1 FROM deck_cards WHERE player_id = @playerId AND card_name = @cardName", new { playerId, cardName }) is not null;
}
