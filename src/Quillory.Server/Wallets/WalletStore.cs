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
    public Task<WalletResult> ApplyAsync(string playerId, WalletChange change, CancellationToken cancellation) =>
        database.WriteAsync(sql => ApplyAsync(sql, playerId, change), cancellation);

    /// <summary>Applies the change inside a transaction the caller already holds.</summary>
    public async Task<WalletResult> ApplyAsync(Sql sql, string playerId, WalletChange change)
    {
        if (change.IdempotencyKey is not null)
        {
            var seen = await sql.SingleOrDefaultAsync<long?>(
                "SELECT id FROM wallet_ledger WHERE player_id = @playerId AND idempotency_key = @key",
                new { playerId, key = change.IdempotencyKey });
            if (seen is not null)
                return new WalletResult(await BalanceAsync(sql, playerId), Applied: false);
        }
        await sql.ExecuteAsync("INSERT INTO wallets (player_id) VALUES (@playerId) ON CONFLICT (player_id) DO NOTHING", new { playerId });
        var balance = await sql.SingleOrDefaultAsync<WalletBalance>(
            """
            UPDATE wallets SET coins = coins + @coins, money_minor = money_minor + @money
            WHERE player_id = @playerId AND coins + @coins >= 0 AND money_minor + @money >= 0
            RETURNING coins AS Coins, money_minor AS MoneyMinor
            """,
            new { playerId, coins = change.Coins, money = change.MoneyMinor })
            ?? throw new InsufficientFundsError();
        await sql.ExecuteAsync(
            """
            INSERT INTO wallet_ledger (player_id, coins_delta, money_delta, coins_after, money_after, reason, idempotency_key, created_at)
            VALUES (@playerId, @coins, @money, @coinsAfter, @moneyAfter, @reason, @key, @now)
            """,
            new
            {
                playerId,
                coins = change.Coins,
                money = change.MoneyMinor,
                coinsAfter = balance.Coins,
                moneyAfter = balance.MoneyMinor,
                reason = change.Reason,
                key = change.IdempotencyKey,
                now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            });
        return new WalletResult(balance, Applied: true);
    }

    public Task<WalletBalance> GetAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(sql => BalanceAsync(sql, playerId), cancellation);

    private static async Task<WalletBalance> BalanceAsync(Sql sql, string playerId) =>
        await sql.SingleOrDefaultAsync<WalletBalance>(
            "SELECT coins AS Coins, money_minor AS MoneyMinor FROM wallets WHERE player_id = @playerId", new { playerId })
        ?? new WalletBalance();
}

internal static class WalletRegistration
{
    public static void AddWallets(this WebApplicationBuilder builder) => builder.Services.AddSingleton<WalletStore>();
}
