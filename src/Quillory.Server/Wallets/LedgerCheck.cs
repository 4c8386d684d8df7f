using System.Text.Json;
using Quillory.Server.Storage;

namespace Quillory.Server.Wallets;

/// <summary>A wallet whose balances differ from the sums of its ledger rows.</summary>
internal sealed record LedgerMismatch
{
    public string PlayerId { get; init; } = "";

    public long Coins { get; init; }

    public long MoneyMinor { get; init; }

    public long LedgerCoins { get; init; }

    public long LedgerMoneyMinor { get; init; }
}

/// <summary>
/// For operators: every player whose wallet is not the sum of its ledger, including ledger rows without a wallet.
/// One statement, so on both engines it reads one consistent snapshot while the server keeps writing.
/// </summary>
internal sealed class LedgerCheck(Database database)
{
    public const string Flag = "--check-ledger";

    private const string MismatchSql = """
        SELECT p.player_id AS PlayerId,
               COALESCE(w.coins, 0) AS Coins, COALESCE(w.money_minor, 0) AS MoneyMinor,
               COALESCE(l.coins, 0) AS LedgerCoins, COALESCE(l.money, 0) AS LedgerMoneyMinor
        FROM (SELECT player_id FROM wallets UNION SELECT player_id FROM wallet_ledger) p
        LEFT JOIN wallets w ON w.player_id = p.player_id
        LEFT JOIN (SELECT player_id, CAST(SUM(coins_delta) AS BIGINT) AS coins, CAST(SUM(money_delta) AS BIGINT) AS money
                   FROM wallet_ledger GROUP BY player_id) l ON l.player_id = p.player_id
        WHERE COALESCE(w.coins, 0) <> COALESCE(l.coins, 0) OR COALESCE(w.money_minor, 0) <> COALESCE(l.money, 0)
        ORDER BY p.player_id
        """;

    private const string CountSql = "SELECT COUNT(*) FROM wallets";

    public Task<IReadOnlyList<LedgerMismatch>> FindMismatchesAsync(CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.ListAsync<LedgerMismatch>(MismatchSql), cancellation);

    /// <summary>Writes the report; 0 when every wallet matches, 1 when any differs.</summary>
    public async Task<int> ReportAsync(TextWriter output, CancellationToken cancellation)
    {
        var wallets = await database.ReadAsync(sql => sql.SingleAsync<long>(CountSql), cancellation);
        var mismatches = await FindMismatchesAsync(cancellation);
        foreach (var m in mismatches)
        {
            // Ids are quoted as JSON strings so that no stored character can play tricks on the terminal.
            await output.WriteLineAsync(
                $"{JsonSerializer.Serialize(m.PlayerId)}: wallet coins {m.Coins}, money {m.MoneyMinor} (minor units); " +
                $"ledger sums coins {m.LedgerCoins}, money {m.LedgerMoneyMinor}");
        }
        await output.WriteLineAsync(mismatches.Count == 0
            ? $"all {wallets} wallets equal the sums of their ledgers"
            : $"{mismatches.Count} of {wallets} wallets (or ledgers without a wallet) differ from their ledgers");
        return mismatches.Count == 0 ? 0 : 1;
    }
}
