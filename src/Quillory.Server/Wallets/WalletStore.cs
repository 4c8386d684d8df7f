using Quillory.Server.Errors;
using Quillory.Server.Storage;

namespace Quillory.Server.Wallets;

/// <summary>A change of both balances, in tokens and in minor units of money.</summary>
internal sealed record WalletChange(long Coins, long MoneyMinor, string Reason, string? IdempotencyKey = null);

internal sealed record WalletBalance
{
    public long Coins { get; set; }

    public long MoneyMinor { get; set; }
}

/// <summary>The balance after the change; <see cref="Applied"/> is false when the key had been used already.</summary>
internal sealed record WalletResult(WalletBalance Balance, bool Applied);

/// <summary>A debit larger than the balance; nothing was changed.</summary>
internal sealed class InsufficientFundsError() : ClientError(StatusCodes.Status409Conflict, "not enough funds");

/// <summary>
/// Balances change only by a conditional update that cannot go below zero, each with a ledger row in the same
/// transaction, so the ledger always sums to the balance. A change with an idempotency key happens at most once per player.
/// </summary>
internal sealed class WalletStore(Database database, TimeProvider clock)
{
    internal const string UpdateSql = """
        UPDATE wallets SET coins = coins + @coins, money_minor = money_minor + @money
        WHERE player_id = @playerId AND coins + @coins >= 0 AND money_minor + @money >= 0
          AND (@key IS NULL OR NOT EXISTS (SELECT 1 FROM wallet_ledger l WHERE l.player_id = wallets.player_id AND l.idempotency_key = @key))
        RETURNING coins AS Coins, money_minor AS MoneyMinor
        """;

    internal const string LedgerSql = """
        INSERT INTO wallet_ledger (player_id, coins_delta, money_delta, coins_after, money_after, reason, idempotency_key, created_at)
        VALUES (@playerId, @coins, @money, @coinsAfter, @moneyAfter, @reason, @key, @now)
        """;

    private const string UpdateWithLedgerSql = """
        WITH changed AS (
            UPDATE wallets SET coins = coins + @coins, money_minor = money_minor + @money
            WHERE player_id = @playerId AND coins + @coins >= 0 AND money_minor + @money >= 0
              -- Tied to the wallet row, so a change that waited for another's lock checks the key again on the row it gets.
              AND (@key::text IS NULL OR NOT EXISTS (SELECT 1 FROM wallet_ledger l WHERE l.player_id = wallets.player_id AND l.idempotency_key = @key))
            RETURNING coins, money_minor),
        entry AS (
            INSERT INTO wallet_ledger (player_id, coins_delta, money_delta, coins_after, money_after, reason, idempotency_key, created_at)
            SELECT @playerId, @coins, @money, coins, money_minor, @reason, @key, @now FROM changed)
        SELECT coins AS Coins, money_minor AS MoneyMinor FROM changed
        """;

    public Task<WalletResult> ApplyAsync(string playerId, WalletChange change, CancellationToken cancellation) =>
        database.WriteAsync(sql => ApplyAsync(sql, playerId, change), cancellation);

    /// <summary>Applies the change inside a transaction the caller already holds.</summary>
    public async Task<WalletResult> ApplyAsync(Sql sql, string playerId, WalletChange change)
    {
        var args = new ChangeArgs(playerId, change.Coins, change.MoneyMinor, change.Reason, change.IdempotencyKey, clock.GetUtcNow().ToUnixTimeMilliseconds());
        // The key is checked inside the update itself; only a miss asks why: a used key, a missing wallet or too little in it.
        var balance = await ChangeAsync(sql, args);
        if (balance is not null)
            return new WalletResult(balance, Applied: true);
        if (change.IdempotencyKey is not null && await KeyUsedAsync(sql, playerId, change.IdempotencyKey))
            return new WalletResult(await BalanceAsync(sql, playerId), Applied: false);
        await sql.ExecuteAsync("INSERT INTO wallets (player_id) VALUES (@playerId) ON CONFLICT (player_id) DO NOTHING", new { playerId });
        balance = await ChangeAsync(sql, args);
        if (balance is not null)
            return new WalletResult(balance, Applied: true);
        // A concurrent change with the same key may have made the wallet and committed meanwhile.
        if (change.IdempotencyKey is not null && await KeyUsedAsync(sql, playerId, change.IdempotencyKey))
            return new WalletResult(await BalanceAsync(sql, playerId), Applied: false);
        throw new InsufficientFundsError();
    }

    private static async Task<bool> KeyUsedAsync(Sql sql, string playerId, string key) =>
        await sql.SingleOrDefaultAsync<long?>(
            "SELECT id FROM wallet_ledger WHERE player_id = @playerId AND idempotency_key = @key", new { playerId, key }) is not null;

    /// <summary>The conditional update and its ledger row; null when the wallet is missing or would go below zero.</summary>
    private async Task<WalletBalance?> ChangeAsync(Sql sql, ChangeArgs args)
    {
        // One round trip where the engine can chain the ledger insert onto the update in one statement.
        if (database.WritableCtes)
            return await sql.SingleOrDefaultAsync<WalletBalance>(UpdateWithLedgerSql, args);
        var balance = await sql.SingleOrDefaultAsync<WalletBalance>(UpdateSql, args);
        if (balance is not null)
            await sql.ExecuteAsync(LedgerSql, args with { coinsAfter = balance.Coins, moneyAfter = balance.MoneyMinor });
        return balance;
    }

    public Task<WalletBalance> GetAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(sql => BalanceAsync(sql, playerId), cancellation);

    /// <summary>The balance as the caller's connection sees it; a player without a wallet has nothing.</summary>
    public static async Task<WalletBalance> BalanceAsync(Sql sql, string playerId) =>
        await sql.SingleOrDefaultAsync<WalletBalance>(
            "SELECT coins AS Coins, money_minor AS MoneyMinor FROM wallets WHERE player_id = @playerId", new { playerId })
        ?? new WalletBalance();
}

/// <summary>The parameters of one change; the balance after it is known only once the update ran.</summary>
internal sealed record ChangeArgs(string playerId, long coins, long money, string reason, string? key, long now)
{
    public long coinsAfter { get; init; }

    public long moneyAfter { get; init; }
}
