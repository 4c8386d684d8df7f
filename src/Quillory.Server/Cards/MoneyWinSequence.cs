using Quillory.Server.Storage;

namespace Quillory.Server.Cards;

/// <summary>
/// A player's money-win sequence: within each cycle of <see cref="CycleLength"/> dealt cards, the card numbers
/// (from 1) whose main area pays money, with the amount in minor units.
/// </summary>
internal sealed record MoneyWinSequence(int CycleLength, IReadOnlyDictionary<int, long> AmountsMinor)
{
    /// <summary>The place of the player's <paramref name="cardNumber"/>-th dealt card (from 1) in the cycle.</summary>
    public int Adjust(long cardNumber) => (int)((cardNumber - 1) % CycleLength) + 1;

    /// <summary>The money the card with this number pays, or null when it is not a money win.</summary>
    public long? AmountMinorFor(long cardNumber) =>
        AmountsMinor.TryGetValue(Adjust(cardNumber), out var amount) ? amount : null;

    /// <summary>The rule's amounts placed on distinct random card numbers of one cycle.</summary>
    public static MoneyWinSequence Generate(WinSequenceRule rule, DealRandom? random = null)
    {
        var numbers = Enumerable.Range(1, rule.cycleLength).ToArray();
        (random ?? DealRandom.Secure).Shuffle(numbers.AsSpan());
        var amounts = new Dictionary<int, long>(rule.amounts.Count);
        for (var i = 0; i < rule.amounts.Count; i++)
            amounts[numbers[i]] = (long)(rule.amounts[i] * 100);
        return new MoneyWinSequence(rule.cycleLength, amounts);
    }
}

/// <summary>Stores each player's sequence beside their card state; it is made once and then kept.</summary>
internal static class WinSequenceStore
{
    /// <summary>The stored sequence, or null when the player has none yet.</summary>
    public static async Task<MoneyWinSequence?> ReadAsync(Sql sql, string playerId)
    {
        var cycle = await sql.SingleOrDefaultAsync<long?>("SELECT win_cycle_length FROM card_states WHERE player_id = @playerId", new { playerId });
        return cycle is > 0 ? await ReadEntriesAsync(sql, playerId, (int)cycle) : null;
    }

    /// <summary>The player's sequence, made from <paramref name="rule"/> the first time; the card state must exist.</summary>
    public static async Task<MoneyWinSequence> EnsureAsync(Sql sql, string playerId, WinSequenceRule rule)
    {
        if (await ReadAsync(sql, playerId) is { } stored)
            return stored;
        var sequence = MoneyWinSequence.Generate(rule);
        var claimed = await sql.ExecuteAsync(
            "UPDATE card_states SET win_cycle_length = @cycle WHERE player_id = @playerId AND win_cycle_length = 0",
            new { playerId, cycle = sequence.CycleLength });
        // A concurrent unit made it first; once its commit is visible, that one is the player's.
        if (claimed == 0)
            return await ReadAsync(sql, playerId) ?? throw new InvalidOperationException("the card state is missing");
        foreach (var (number, amount) in sequence.AmountsMinor)
        {
            await sql.ExecuteAsync(
                "INSERT INTO money_win_sequences (player_id, card_number, amount_minor) VALUES (@playerId, @number, @amount)",
                new { playerId, number, amount });
        }
        return sequence;
    }

    private static async Task<MoneyWinSequence> ReadEntriesAsync(Sql sql, string playerId, int cycle)
    {
        var rows = await sql.ListAsync<EntryRow>(
            "SELECT card_number AS CardNumber, amount_minor AS AmountMinor FROM money_win_sequences WHERE player_id = @playerId",
            new { playerId });
        return new MoneyWinSequence(cycle, rows.ToDictionary(r => (int)r.CardNumber, r => r.AmountMinor));
    }

    private sealed class EntryRow
    {
        public long CardNumber { get; set; }

        public long AmountMinor { get; set; }
    }
}
