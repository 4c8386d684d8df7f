using Quillory.Server.Storage;

namespace Quillory.Server.Tests.Support;

/// <summary>Shortcuts to the state the reward functions read: the piggy bank, the ledger, the time of day.</summary>
public static class Rewards
{
    /// <summary>Fills the player's piggy bank as card claims would have.</summary>
    public static Task SetPiggyBankAsync(this RunningServer server, string playerId, long tokens) =>
        server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO piggy_banks (player_id, tokens) VALUES (@playerId, @tokens)
            ON CONFLICT (player_id) DO UPDATE SET tokens = @tokens
            """, new { playerId, tokens }), CancellationToken.None);

    public static Task<long> PiggyBankAsync(this RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(sql => sql.SingleAsync<long>(
            "SELECT COALESCE(MAX(tokens), 0) FROM piggy_banks WHERE player_id = @playerId", new { playerId }), CancellationToken.None);

    /// <summary>The player's ledger rows and the tokens they sum to.</summary>
    public static Task<(long Rows, long Coins)> LedgerOfAsync(this RunningServer server, string playerId) =>
        server.Get<Database>().ReadAsync(async sql => (
            await sql.SingleAsync<long>("SELECT COUNT(*) FROM wallet_ledger WHERE player_id = @playerId", new { playerId }),
            await sql.SingleAsync<long>("SELECT COALESCE(SUM(coins_delta), 0) FROM wallet_ledger WHERE player_id = @playerId", new { playerId })),
            CancellationToken.None);

    /// <summary>Moves the server clock to <paramref name="timeOfDay"/> on the day it shows, plus <paramref name="days"/>.</summary>
    public static void MoveClockTo(this RunningServer server, TimeSpan timeOfDay, int days = 0)
    {
        var now = server.Clock.GetUtcNow();
        var target = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddDays(days) + timeOfDay;
        server.Clock.Advance(target - now);
    }
}
