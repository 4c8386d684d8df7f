/*
 * Tests the wallet store against a real server, once for each database dialect. Each test starts
 * its own server, changes wallets through WalletStore, often from many tasks at once, and then
 * compares the balance with the rows of wallet_ledger. LedgerAsync reads those rows with plain
 * SQL, so the ledger is checked without going through the store under test.
 */
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wallets;

namespace Quillory.Server.Tests;

public sealed class WalletTests
{
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Parallel_credits_all_land_and_the_ledger_sums_to_the_balance(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var wallets = server.Get<WalletStore>();
        const int credits = 200;

        // Task.Run puts the calls on pool threads so that they overlap. i % 2 is 1 for odd i, so
        // 100 of the 200 credits carry one minor unit: the totals are 1400 coins and 100 money.
        await Task.WhenAll(Enumerable.Range(0, credits).Select(i => Task.Run(() =>
            wallets.ApplyAsync("device-a", new WalletChange(Coins: 7, MoneyMinor: i % 2, Reason: "test"), CancellationToken.None))));

        var balance = await wallets.GetAsync("device-a", CancellationToken.None);
        var ledger = await LedgerAsync(server, "device-a");
        Assert.Equal(new WalletBalance { Coins = 7 * credits, MoneyMinor = credits / 2 }, balance);
        // The row count matters beside the sums: 200 rows show that each credit left its own
        // ledger entry.
        Assert.Equal((credits, balance.Coins, balance.MoneyMinor), ledger);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Parallel_repeats_of_one_keyed_change_apply_it_once(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var wallets = server.Get<WalletStore>();

        // All 20 calls carry the same key, so they race to be the one that is applied.
        var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() =>
            wallets.ApplyAsync("device-a", new WalletChange(500, 0, "claim", IdempotencyKey: "card-17"), CancellationToken.None))));

        Assert.Single(results, r => r.Applied);
        // The 19 repeats are not errors: they report Applied as false and still return the balance
        // of 500 that the first one produced.
        Assert.All(results, r => Assert.Equal(500, r.Balance.Coins));
        Assert.Equal((1, 500L, 0L), await LedgerAsync(server, "device-a"));
        // A key counts per player: the same "card-17" is new for device-b and must pay out there
        // too.
        var otherPlayer = await wallets.ApplyAsync("device-b", new WalletChange(500, 0, "claim", IdempotencyKey: "card-17"), CancellationToken.None);
        Assert.True(otherPlayer.Applied);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_debit_below_zero_is_refused_and_writes_nothing(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var wallets = server.Get<WalletStore>();
        await wallets.ApplyAsync("device-a", new WalletChange(100, 250, "seed"), CancellationToken.None);

        // Against 100 coins and 250 money, the first two changes overdraw one side by a single
        // unit. The third could afford its 50 coins but not the money, so it shows that a change
        // is refused whole and never half applied.
        foreach (var change in new[] { new WalletChange(-101, 0, "spend"), new WalletChange(0, -251, "cash out"), new WalletChange(-50, -251, "both") })
            await Assert.ThrowsAsync<InsufficientFundsError>(() => wallets.ApplyAsync("device-a", change, CancellationToken.None));

        // A player without a wallet counts as having zero, and the refusal must leave no ledger
        // row behind, as the last assertion checks.
        await Assert.ThrowsAsync<InsufficientFundsError>(() => wallets.ApplyAsync("device-new", new WalletChange(-1, 0, "spend"), CancellationToken.None));

        // Spending down to exactly zero is allowed. It also proves that the refusals above took
        // nothing, since any lost unit would make this debit fail.
        var exact = await wallets.ApplyAsync("device-a", new WalletChange(-100, -250, "spend all"), CancellationToken.None);
        Assert.Equal(new WalletBalance(), exact.Balance);
        // Two rows: the seed and the final spend.
        Assert.Equal((2, 0L, 0L), await LedgerAsync(server, "device-a"));
        Assert.Equal((0, 0L, 0L), await LedgerAsync(server, "device-new"));
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Refused_units_are_undone_alone_while_the_units_written_beside_them_are_kept(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var wallets = server.Get<WalletStore>();
        var database = server.Get<Database>();

        // The remainder of i splits the 300 units into three kinds of 100 each: debits that cannot
        // be paid, writes that throw halfway, and good credits.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => Task.Run(async () =>
        {
            try
            {
                if (i % 3 == 0)
                {
                    // The credits add up to 1000 at most, so a debit of 5000 is refused in
                    // whatever order the tasks run.
                    await wallets.ApplyAsync("device-a", new WalletChange(-5000, 0, "too much"), CancellationToken.None);
                }
                else if (i % 3 == 1)
                {
                    await database.WriteAsync<int>(async sql =>
                    {
                        await sql.ExecuteAsync("INSERT INTO version_reports (player_id, version, reported_at) VALUES ('device-a', 'half-done', 0)");
                        // Throwing after the insert makes the unit fail with a row already
                        // written, which its rollback must remove.
                        throw new InvalidOperationException("refused after writing");
                    }, CancellationToken.None);
                }
                else
                {
                    await wallets.ApplyAsync("device-a", new WalletChange(10, 0, "credit"), CancellationToken.None);
                }
                return "kept";
            }
            catch (Exception error) when (error is InsufficientFundsError or InvalidOperationException)
            {
                // Only the two expected errors count as refusals; another kind escapes through
                // Task.WhenAll and fails the test.
                return "refused";
            }
        })));

        Assert.Equal(200, outcomes.Count(o => o == "refused"));
        Assert.Equal(1000, (await wallets.GetAsync("device-a", CancellationToken.None)).Coins);
        Assert.Equal((100, 1000L, 0L), await LedgerAsync(server, "device-a"));
        Assert.Equal(0, await database.ReadAsync(sql => sql.SingleAsync<long>("SELECT COUNT(*) FROM version_reports"), CancellationToken.None));
    }

    /// <summary>
    /// SUM over no rows is NULL in SQL, so COALESCE turns it into 0 for a player without entries.
    /// </summary>
    private static Task<(int Rows, long Coins, long Money)> LedgerAsync(RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(async sql => (
            (int)await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(money_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId })),
            CancellationToken.None);
}
