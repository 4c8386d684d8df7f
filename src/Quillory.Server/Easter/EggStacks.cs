using Quillory.Server.Cards;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Easter;

/// <summary>The continue gate both egg stacks share, from the same settings the client reads.</summary>
internal static class ContinueGate
{
    /// <summary>
    /// Whether a player who has played <paramref name="played"/> of today's cards must watch a rewarded ad or pay
    /// before the next: from <c>showRVThreshold</c> on, every <c>cardsBetweenRVs</c>-th card (every card when it is 0).
    /// </summary>
    public static bool Closes(int played, EasterSettings settings) =>
        played < settings.maxCardsPerDay
        && played >= settings.showRVThreshold
        && (settings.cardsBetweenRVs <= 0 || played % settings.cardsBetweenRVs == 0);
}

internal sealed class EggPlayerRow
{
    public long CurrentEggs { get; set; }

    public long OverallEggs { get; set; }

    public long CardsScratched { get; set; }

    public long LosingIcons { get; set; }

    public long DaysPlayed { get; set; }

    public long GoldenDay { get; set; }

    public long WonGoldenEgg { get; set; }
}

internal sealed class EggCardRow
{
    public long CardId { get; set; }

    public long Day { get; set; }

    public long Eggs { get; set; }

    public long GrandPrize { get; set; }

    public long Claimed { get; set; }
}

/// <summary>A card as it is dealt into a day's set.</summary>
internal readonly record struct DealtEggCard(int Eggs, bool GrandPrize);

/// <summary>
/// Storage of the egg stacks: a player's totals, the day's card sets, claims, continue gates and the egg ledger.
/// Every call runs inside the caller's transaction; the card rules that differ between the stacks stay with the caller.
/// </summary>
internal static class EggStacks
{
    /// <summary>Card ids hold their day and position, so a set never needs more than this many cards.</summary>
    public const int MaxCardsPerDay = 999;

    private const string PlayerColumns = """
        current_eggs AS CurrentEggs, overall_eggs AS OverallEggs, cards_scratched AS CardsScratched,
        losing_icons AS LosingIcons, days_played AS DaysPlayed, golden_day AS GoldenDay, won_golden_egg AS WonGoldenEgg
        """;

    public static int CardsPerDay(EasterSettings settings) => Math.Clamp(settings.maxCardsPerDay, 0, MaxCardsPerDay);

    /// <summary>
    /// The player's row, made on first use with <paramref name="goldenDay"/>, and locked for the rest of the
    /// transaction (a no-op update), so two requests of one player pass the gate and pay one after the other.
    /// </summary>
    public static async Task<EggPlayerRow> LockPlayerAsync(Sql sql, string playerId, string stack, int goldenDay)
    {
        await sql.ExecuteAsync(
            """
            INSERT INTO egg_players (player_id, stack, golden_day) VALUES (@playerId, @stack, @goldenDay)
            ON CONFLICT (player_id, stack) DO NOTHING
            """,
            new { playerId, stack, goldenDay = (long)goldenDay });
        return await sql.SingleAsync<EggPlayerRow>(
            $"UPDATE egg_players SET golden_day = golden_day WHERE player_id = @playerId AND stack = @stack RETURNING {PlayerColumns}",
            new { playerId, stack });
    }

    /// <summary>The player's row as the connection sees it; a player who never took part has an empty one.</summary>
    public static async Task<EggPlayerRow> PlayerAsync(Sql sql, string playerId, string stack) =>
        await sql.SingleOrDefaultAsync<EggPlayerRow>(
            $"SELECT {PlayerColumns} FROM egg_players WHERE player_id = @playerId AND stack = @stack", new { playerId, stack })
        ?? new EggPlayerRow { GoldenDay = -1 };

    /// <summary>
    /// Makes the day's set when it has no cards yet, with <paramref name="count"/> cards from <paramref name="deal"/>;
    /// racing first fetches insert the same positions, and the unique position keeps only one set.
    /// </summary>
    public static async Task EnsureDaySetAsync(Sql sql, string playerId, string stack, int day, int count, Func<int, DealtEggCard> deal)
    {
        var existing = await sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM egg_cards WHERE player_id = @playerId AND stack = @stack AND day = @day",
            new { playerId, stack, day = (long)day });
        if (existing > 0)
            return;
        for (var position = 0; position < count; position++)
        {
            var card = deal(position);
            await sql.ExecuteAsync(
                """
                INSERT INTO egg_cards (player_id, stack, card_id, day, position, eggs, grand_prize)
                VALUES (@playerId, @stack, @cardId, @day, @position, @eggs, @grandPrize)
                ON CONFLICT DO NOTHING
                """,
                new
                {
                    playerId,
                    stack,
                    cardId = CardId(day, position),
                    day = (long)day,
                    position = (long)position,
                    eggs = (long)card.Eggs,
                    grandPrize = card.GrandPrize ? 1L : 0L,
                });
        }
    }

    public static long CardId(int day, int position) => ((long)day + 1) * 1000 + position + 1;

    public static async Task<IReadOnlyList<EggCardRow>> DaySetAsync(Sql sql, string playerId, string stack, int day) =>
        await sql.ListAsync<EggCardRow>(
            """
            SELECT card_id AS CardId, day AS Day, eggs AS Eggs, grand_prize AS GrandPrize, claimed AS Claimed
            FROM egg_cards WHERE player_id = @playerId AND stack = @stack AND day = @day ORDER BY position
            """,
            new { playerId, stack, day = (long)day });

    /// <summary>
    /// Marks a card of today's set played and answers it; null when it was played already (a repeat has no effect).
    /// Refused when it is not in today's set, or when the continue gate before it is closed. The caller holds the
    /// player's lock (<see cref="LockPlayerAsync"/>).
    /// </summary>
    public static async Task<EggCardRow?> ClaimAsync(Sql sql, string playerId, string stack, int day, long cardId, EasterSettings settings)
    {
        var card = await sql.SingleOrDefaultAsync<EggCardRow>(
            """
            SELECT card_id AS CardId, day AS Day, eggs AS Eggs, grand_prize AS GrandPrize, claimed AS Claimed
            FROM egg_cards WHERE player_id = @playerId AND stack = @stack AND card_id = @cardId
            """,
            new { playerId, stack, cardId });
        if (card is null || card.Day != day)
            throw new ClientError(StatusCodes.Status404NotFound, "the card is not in today's set");
        if (card.Claimed != 0)
            return null;
        var played = await PlayedAsync(sql, playerId, stack, day);
        if (ContinueGate.Closes(played, settings) && !await IsUnlockedAsync(sql, playerId, stack, day, played))
            throw new ClientError(StatusCodes.Status409Conflict, "watch a rewarded ad or pay tokens to play on");
        await sql.ExecuteAsync(
            "UPDATE egg_cards SET claimed = 1 WHERE player_id = @playerId AND stack = @stack AND card_id = @cardId AND claimed = 0",
            new { playerId, stack, cardId });
        return card;
    }

    public static async Task<int> PlayedAsync(Sql sql, string playerId, string stack, int day) =>
        (int)await sql.SingleAsync<long>(
            "SELECT COUNT(*) FROM egg_cards WHERE player_id = @playerId AND stack = @stack AND day = @day AND claimed = 1",
            new { playerId, stack, day = (long)day });

    public static async Task<bool> IsUnlockedAsync(Sql sql, string playerId, string stack, int day, int played) =>
        await sql.SingleOrDefaultAsync<long?>(
            "SELECT 1 FROM egg_unlocks WHERE player_id = @playerId AND stack = @stack AND day = @day AND played = @played",
            new { playerId, stack, day = (long)day, played = (long)played }) is not null;

    public static Task RecordUnlockAsync(Sql sql, string playerId, string stack, int day, int played, string paidWith, long now) =>
        sql.ExecuteAsync(
            """
            INSERT INTO egg_unlocks (player_id, stack, day, played, paid_with, created_at)
            VALUES (@playerId, @stack, @day, @played, @paidWith, @now)
            """,
            new { playerId, stack, day = (long)day, played = (long)played, paidWith, now });

    /// <summary>Takes the golden egg for the player once; false when it had been taken already.</summary>
    public static async Task<bool> TakeGoldenEggAsync(Sql sql, string playerId, string stack) =>
        await sql.SingleOrDefaultAsync<long?>(
            "UPDATE egg_players SET won_golden_egg = 1 WHERE player_id = @playerId AND stack = @stack AND won_golden_egg = 0 RETURNING 1",
            new { playerId, stack }) is not null;

    /// <summary>
    /// Changes the spendable eggs with a ledger row; a spend larger than the basket changes nothing and answers null.
    /// A gain also counts towards the event's totals.
    /// </summary>
    public static async Task<long?> ChangeEggsAsync(Sql sql, string playerId, string stack, long delta, string reason, long now)
    {
        var after = await sql.SingleOrDefaultAsync<long?>(
            """
            UPDATE egg_players SET current_eggs = current_eggs + @delta,
                overall_eggs = overall_eggs + CASE WHEN @delta > 0 THEN @delta ELSE 0 END
            WHERE player_id = @playerId AND stack = @stack AND current_eggs + @delta >= 0
            RETURNING current_eggs
            """,
            new { playerId, stack, delta });
        if (after is null)
            return null;
        await sql.ExecuteAsync(
            """
            INSERT INTO egg_ledger (player_id, stack, eggs_delta, eggs_after, reason, created_at)
            VALUES (@playerId, @stack, @delta, @after, @reason, @now)
            """,
            new { playerId, stack, delta, after, reason, now });
        return after;
    }

    /// <summary>Counts a played card towards the totals: a card, its losing cells, and the day when it is a new one.</summary>
    public static Task CountPlayedAsync(Sql sql, string playerId, string stack, int day, int losingIcons) =>
        sql.ExecuteAsync(
            """
            UPDATE egg_players SET cards_scratched = cards_scratched + 1, losing_icons = losing_icons + @losingIcons,
                days_played = days_played + CASE WHEN last_played_day = @day THEN 0 ELSE 1 END, last_played_day = @day
            WHERE player_id = @playerId AND stack = @stack
            """,
            new { playerId, stack, day = (long)day, losingIcons = (long)losingIcons });
}

/// <summary>Where the egg stacks' chance comes from: the secure generator, replaceable so a test can fix the deal.</summary>
internal sealed record EggRandom(DealRandom Random)
{
    public static readonly EggRandom Secure = new(DealRandom.Secure);

    public int Below(int exclusiveMax) => Random.Below(exclusiveMax);
}
