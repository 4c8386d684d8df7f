using Quillory.Server.Cards;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Promotions;

internal sealed class PromoCycleRow
{
    public long Cycle { get; set; }

    public long FreeChests { get; set; }

    public long? CompletedAt { get; set; }

    public long RewardTokens { get; set; }

    public long Notified { get; set; }
}

internal sealed class PromoSlotRow
{
    public long Slot { get; set; }

    public string Kind { get; set; } = "";

    public long Amount { get; set; }

    public long? ClaimedAt { get; set; }

    public string? OpenedBy { get; set; }
}

/// <summary>How a door or chest was opened; stored as its <c>opened_by</c>.</summary>
internal static class OpenedBy
{
    public const string Today = "today";
    public const string Free = "free";
    public const string Ad = "ad";
}

/// <summary>The cycle and slot rows both promotions keep, and the payments they make, inside the caller's transaction.</summary>
internal sealed class PromoStore(WalletStore wallets)
{
    /// <summary>The cycle, created with its slots drawn by <paramref name="draw"/> when the player has none yet.</summary>
    public static async Task CreateOnceAsync(Sql sql, string playerId, string promo, long cycle, bool freeChests, Func<IReadOnlyList<PromoPrize>> draw, long now)
    {
        var created = await sql.ExecuteAsync(
            """
            INSERT INTO promo_cycles (player_id, promo, cycle, free_chests, created_at) VALUES (@playerId, @promo, @cycle, @free, @now)
            ON CONFLICT (player_id, promo, cycle) DO NOTHING
            """,
            new { playerId, promo, cycle, free = freeChests ? 1 : 0, now });
        if (created == 0)
            return;
        var slots = draw();
        for (var i = 0; i < slots.Count; i++)
        {
            await sql.ExecuteAsync(
                "INSERT INTO promo_slots (player_id, promo, cycle, slot, kind, amount) VALUES (@playerId, @promo, @cycle, @slot, @kind, @amount)",
                new { playerId, promo, cycle, slot = i + 1, kind = slots[i].type, amount = slots[i].amount });
        }
    }

    /// <summary>
    /// The cycle after taking its row lock, so one player's claims of a cycle run one after another and each sees what
    /// the one before it committed.
    /// </summary>
    public static Task<PromoCycleRow?> LockAsync(Sql sql, string playerId, string promo, long cycle) =>
        sql.SingleOrDefaultAsync<PromoCycleRow>(
            """
            UPDATE promo_cycles SET notified = notified WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle
            RETURNING cycle AS Cycle, free_chests AS FreeChests, completed_at AS CompletedAt, reward_tokens AS RewardTokens, notified AS Notified
            """,
            new { playerId, promo, cycle });

    public static Task<PromoCycleRow?> FindAsync(Sql sql, string playerId, string promo, long cycle) =>
        sql.SingleOrDefaultAsync<PromoCycleRow>(
            """
            SELECT cycle AS Cycle, free_chests AS FreeChests, completed_at AS CompletedAt, reward_tokens AS RewardTokens, notified AS Notified
            FROM promo_cycles WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle
            """,
            new { playerId, promo, cycle });

    public static Task<IReadOnlyList<PromoSlotRow>> SlotsAsync(Sql sql, string playerId, string promo, long cycle) =>
        sql.ListAsync<PromoSlotRow>(
            """
            SELECT slot AS Slot, kind AS Kind, amount AS Amount, claimed_at AS ClaimedAt, opened_by AS OpenedBy
            FROM promo_slots WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle ORDER BY slot
            """,
            new { playerId, promo, cycle });

    /// <summary>Cycles before <paramref name="before"/> that never completed: their time ran out.</summary>
    public static Task<IReadOnlyList<long>> UnfinishedBeforeAsync(Sql sql, string playerId, string promo, long before) =>
        sql.ListAsync<long>(
            "SELECT cycle FROM promo_cycles WHERE player_id = @playerId AND promo = @promo AND cycle < @before AND completed_at IS NULL",
            new { playerId, promo, before });

    /// <summary>Opens the slot and pays what it holds; false when it was open already.</summary>
    public async Task<bool> OpenAsync(Sql sql, string playerId, string promo, long cycle, long slot, string openedBy, long now)
    {
        var opened = await sql.SingleOrDefaultAsync<PromoSlotRow>(
            """
            UPDATE promo_slots SET claimed_at = @now, opened_by = @openedBy
            WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle AND slot = @slot AND claimed_at IS NULL
            RETURNING slot AS Slot, kind AS Kind, amount AS Amount
            """,
            new { playerId, promo, cycle, slot, openedBy, now });
        if (opened is null)
            return false;
        var change = opened.Kind switch
        {
            PromoKinds.Token when opened.Amount > 0 => new WalletChange(opened.Amount, 0, promo, $"{promo}:{cycle}:{slot}"),
            PromoKinds.Money when opened.Amount > 0 => new WalletChange(0, opened.Amount * 100, promo, $"{promo}:{cycle}:{slot}"),
            _ => null,
        };
        if (change is not null)
            await wallets.ApplyAsync(sql, playerId, change);
        return true;
    }

    /// <summary>Completes the cycle with its end reward, paid once; nothing when it was complete already.</summary>
    public async Task CompleteAsync(Sql sql, string playerId, string promo, long cycle, long rewardTokens, long now)
    {
        var completed = await sql.ExecuteAsync(
            """
            UPDATE promo_cycles SET completed_at = @now, reward_tokens = @rewardTokens
            WHERE player_id = @playerId AND promo = @promo AND cycle = @cycle AND completed_at IS NULL
            """,
            new { playerId, promo, cycle, rewardTokens, now });
        if (completed == 1 && rewardTokens > 0)
            await wallets.ApplyAsync(sql, playerId, new WalletChange(rewardTokens, 0, $"{promo} end reward", $"{promo}:{cycle}:end"));
    }

    /// <summary>Marks the end reward of the two cycles seen, where they are complete; it pays nothing.</summary>
    public static Task AcknowledgeAsync(Sql sql, string playerId, string promo, long cycle, long other) =>
        sql.ExecuteAsync(
            """
            UPDATE promo_cycles SET notified = 1
            WHERE player_id = @playerId AND promo = @promo AND completed_at IS NOT NULL AND cycle IN (@cycle, @other)
            """,
            new { playerId, promo, cycle, other });

    public static async Task<long> CardsOnAsync(Sql sql, string playerId, DateOnly day) =>
        await sql.SingleOrDefaultAsync<long?>(
            "SELECT cards FROM cards_played_days WHERE player_id = @playerId AND day = @day", new { playerId, day = day.DayNumber }) ?? 0;

    public static Task<long?> LastOpenedAsync(Sql sql, string playerId, string promo, string openedBy) =>
        sql.SingleOrDefaultAsync<long?>(
            "SELECT MAX(claimed_at) FROM promo_slots WHERE player_id = @playerId AND promo = @promo AND opened_by = @openedBy",
            new { playerId, promo, openedBy });

    /// <summary><paramref name="special"/> in <paramref name="specials"/> random slots, the others drawn from the prize weights.</summary>
    public static List<PromoPrize> Draw(int slots, string special, int specials, IEnumerable<PromoPrize> prizes, DealRandom random)
    {
        var usable = prizes.Where(p => p.weight > 0 && p.amount >= 0 && p.type is PromoKinds.Token or PromoKinds.Money or PromoKinds.Nothing).ToList();
        var total = usable.Sum(p => (long)p.weight);
        var drawn = new PromoPrize[slots];
        for (var i = 0; i < slots; i++)
            drawn[i] = i < Math.Clamp(specials, 0, slots) ? new PromoPrize { type = special } : Pick(usable, total, random);
        random.Shuffle(drawn.AsSpan());
        return [.. drawn];
    }

    private static PromoPrize Pick(List<PromoPrize> usable, long total, DealRandom random)
    {
        if (total == 0)
            return new PromoPrize();
        // Weights are ints, so their sum over any sane table fits the generator's int range.
        var roll = random.Below((int)Math.Min(total, int.MaxValue));
        foreach (var prize in usable)
        {
            roll -= prize.weight;
            if (roll < 0)
                return prize;
        }
        return usable[^1];
    }
}

/// <summary>What a slot holds, as stored and as the game reads its <c>type</c>.</summary>
internal static class PromoKinds
{
    public const string Elf = "elf";
    public const string Item = "item";
    public const string Token = "token";
    public const string Money = "money";
    public const string Nothing = "";
}
