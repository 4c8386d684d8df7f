/*
 * Tests the operator's ledger check by running it in process against the database of a live test
 * server. Four players first get matching wallets and ledgers, and the check must exit with 0.
 * Three are then damaged by direct SQL, and it must exit with 1 and name those three with both
 * sets of figures.
 */
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class LedgerCheckTests
{
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_operator_check_names_exactly_the_players_whose_wallet_differs_from_its_ledger(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var wallets = server.Get<WalletStore>();
        var database = server.Get<Database>();
        // Two changes each, so the check has to add up rows: 500 - 200 = 300 coins and 120 - 20 =
        // 100 in minor units.
        foreach (var player in new[] { "steady", "coins-off", "money-off", "no-wallet" })
        {
            await wallets.ApplyAsync(player, new WalletChange(500, 120, "seed"), CancellationToken.None);
            await wallets.ApplyAsync(player, new WalletChange(-200, -20, "spend"), CancellationToken.None);
        }
        var options = server.Get<QuilloryServerOptions>();
        // Without a configured database the server uses the SQLite file in its data folder, so the
        // arguments must point the check at that same file.
        var args = new[] { "--check-ledger", "--database", options.Database ?? $"Data Source={Path.Combine(options.DataFolder, "quillory.db")}" };

        var (clean, cleanReport) = await CheckAsync(args);
        Assert.Equal(0, clean);
        Assert.Contains("all 4 wallets equal", cleanReport, StringComparison.Ordinal);

        // Damage that no server path makes: balances moved without a ledger row, and a ledger left without its wallet.
        await database.WriteAsync(sql => sql.ExecuteAsync("UPDATE wallets SET coins = coins + 1 WHERE player_id = 'coins-off'"), CancellationToken.None);
        await database.WriteAsync(sql => sql.ExecuteAsync("UPDATE wallets SET money_minor = 0 WHERE player_id = 'money-off'"), CancellationToken.None);
        await database.WriteAsync(sql => sql.ExecuteAsync("DELETE FROM wallets WHERE player_id = 'no-wallet'"), CancellationToken.None);

        var (dirty, report) = await CheckAsync(args);
        Assert.Equal(1, dirty);
        // Trimming drops any carriage return, and removing empty entries drops the piece after the
        // last line end.
        var lines = report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // "steady" must not appear. A missing wallet is reported as zeros against the ledger's 300
        // and 100.
        Assert.Equal(
            [
                "\"coins-off\": wallet coins 301, money 100 (minor units); ledger sums coins 300, money 100",
                "\"money-off\": wallet coins 300, money 0 (minor units); ledger sums coins 300, money 100",
                "\"no-wallet\": wallet coins 0, money 0 (minor units); ledger sums coins 300, money 100",
                "3 of 3 wallets (or ledgers without a wallet) differ from their ledgers",
            ],
            lines);
    }

    /// <summary>
    /// Captures the report in memory and returns it with the exit code, reading the text only after
    /// the check has finished.
    /// </summary>
    private static async Task<(int Exit, string Report)> CheckAsync(string[] args)
    {
        using var output = new StringWriter();
        var exit = await QuilloryServer.CheckLedgerAsync(args, output);
        return (exit, output.ToString());
    }
}
