using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quillory.Server.Load;

/// <summary>
/// Fills the server's database for the money-path case straight through SQL, as a grown game would have it: other
/// players up to <paramref name="players"/> in all, each with a wallet, a ledger row, a card state and a dealt deck, and
/// for every signed-in guest enough unclaimed cards that no claim of the run repeats one.
/// </summary>
internal static class ClaimSeed
{
    public const int FillerCardsPerPlayer = 10;
    public const int BonusTokens = 50;

    public static async Task SeedAsync(string? postgres, int serverProcessId, int players, int guests, int cardsPerGuest, CancellationToken cancellation)
    {
        await using DbConnection connection = postgres is not null
            ? new NpgsqlConnection(postgres)
            : new SqliteConnection($"Data Source={Path.Combine(Path.GetTempPath(), "quillory-load-" + serverProcessId, "quillory.db")};Pooling=False;Default Timeout=30");
        await connection.OpenAsync(cancellation);
        await SeedAsync(connection, players, guests, cardsPerGuest, guestWallets: false, cancellation);
    }

    /// <summary>
    /// Fills an open database. The server's guests get their wallets at their first claim; <paramref name="guestWallets"/>
    /// makes them here, for a reference that runs only the claim's usual path.
    /// </summary>
    public static async Task SeedAsync(DbConnection connection, int players, int guests, int cardsPerGuest, bool guestWallets, CancellationToken cancellation)
    {
        var started = Stopwatch.GetTimestamp();
        var fillers = Math.Max(0, players - guests);
        await using (var transaction = await connection.BeginTransactionAsync(cancellation))
        {
            async Task Run(string sql)
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandTimeout = 600;
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync(cancellation);
            }

            // Counting rows with a recursive query is the one form both engines run alike.
            string Numbers(long count) => $"WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < {count - 1})";
            if (fillers > 0)
            {
                await Run($"{Numbers(fillers)} INSERT INTO wallets (player_id, coins, money_minor) SELECT 'seed-player-' || i, 1000, 0 FROM n");
                await Run($"{Numbers(fillers)} INSERT INTO wallet_ledger (player_id, coins_delta, money_delta, coins_after, money_after, reason, idempotency_key, created_at) SELECT 'seed-player-' || i, 1000, 0, 1000, 0, 'seed', 'seed-' || i, 0 FROM n");
                await Run($"{Numbers(fillers)} INSERT INTO card_states (player_id, cards_played, refreshes_remaining, dealt_at) SELECT 'seed-player-' || i, 0, 3, 0 FROM n");
                await Run($"{Numbers((long)fillers * FillerCardsPerPlayer)} INSERT INTO deck_cards (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens) SELECT 'seed-player-' || (i / {FillerCardsPerPlayer}), 'seed-card-' || i, i % {FillerCardsPerPlayer}, 0, 'lucky7', 't', '0', 0, {BonusTokens} FROM n");
            }
            if (guestWallets)
                await Run($"{Numbers(guests)} INSERT INTO wallets (player_id, coins, money_minor) SELECT 'load-device-' || i, 0, 0 FROM n");
            await Run($"{Numbers(guests)} INSERT INTO card_states (player_id, cards_played, refreshes_remaining, dealt_at) SELECT 'load-device-' || i, 0, 3, 0 FROM n WHERE true ON CONFLICT (player_id) DO NOTHING");
            await Run($"{Numbers((long)guests * cardsPerGuest)} INSERT INTO deck_cards (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens) SELECT 'load-device-' || (i / {cardsPerGuest}), {CardName("(i % " + cardsPerGuest + ")")}, 100 + i % {cardsPerGuest}, 0, 'lucky7', 't', '0', 0, {BonusTokens} FROM n");
            await transaction.CommitAsync(cancellation);
        }
        Console.WriteLine($"seeded {players} players ({fillers} besides the guests) and {cardsPerGuest} claimable cards per guest in {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s");
    }

    /// <summary>The name of a guest's n-th claimable card, in SQL (<paramref name="index"/> an expression) and in the driver.</summary>
    public static string CardName(string index) => $"'load-card-' || {index}";

    public static string CardName(int index) => $"load-card-{index}";
}
