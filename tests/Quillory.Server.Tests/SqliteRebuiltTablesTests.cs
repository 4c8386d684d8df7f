/*
 * Checks that the migration which rebuilds six tables loses no data. The test runs the scripts
 * that sort before the rebuild, inserts rows and takes a textual snapshot, then has SqliteDialect
 * migrate the same file and compares a second snapshot with the first. The order matters, because
 * the rows must be in place before the rebuild runs. The schema text, an index and two refused
 * statements then show that the new tables kept their constraints.
 */
using DbUp;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quillory.Server.Storage;

namespace Quillory.Server.Tests;

/// <summary>The tables that were rebuilt without a rowid keep every row and column of a database made before.</summary>
public sealed class SqliteRebuiltTablesTests : IDisposable
{
    private const string Prefix = "Quillory.Server.Storage.Migrations.Sqlite.";
    /// <summary>
    /// Compared ordinally with script names: one that starts with V0023_ sorts below this and runs
    /// first, while V0024_ followed by more text sorts above it and is left for the later
    /// migration.
    /// </summary>
    private const string Rebuild = Prefix + "V0024_";
    /// <summary>
    /// Created when xUnit constructs the class for a test, and removed with the database inside it
    /// by Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-rebuild-").FullName;

    // Each row sets every column, with values that differ from column to column, so a column copied into its
    // neighbour's place shows.
    private static readonly (string Table, string Key, string Insert)[] Tables =
    [
        ("wallets", "player_id", "INSERT INTO wallets VALUES ('p1', 11, 12), ('p2', 21, 22)"),
        ("card_states", "player_id", "INSERT INTO card_states VALUES ('p1', 1, 2, 'GBP', 3, 4, 5, 6), ('p2', 11, 12, 'USD', 13, 14, 15, 16)"),
        ("deck_cards", "player_id, card_name", "INSERT INTO deck_cards VALUES ('p1', 'c1', 1, 0, 'lucky7', 't', '25', 1, 50, 1, 0, 1, 7, 1, 300), ('p1', 'c2', 2, 1, 'gold', 'm', '1.5', 0, 60, 0, 1, 0, 8, 0, 0)"),
        ("piggy_banks", "player_id", "INSERT INTO piggy_banks VALUES ('p1', 900, 2), ('p2', 5, 0)"),
        ("card_play_counts", "player_id, file_name", "INSERT INTO card_play_counts VALUES ('p1', 'lucky7', 3), ('p1', 'gold', 4)"),
        ("cards_played_days", "player_id, day", "INSERT INTO cards_played_days VALUES ('p1', 739000, 2), ('p1', 739001, 5)"),
    ];

    [Fact]
    public async Task Every_row_and_column_survives_the_rebuild_and_the_keys_still_hold()
    {
        // With pooling off, disposing a connection closes the file, so no idle handle is left when
        // the next step opens it or the folder is deleted.
        var connectionString = $"Data Source={Path.Combine(_folder, "quillory.db")};Pooling=False";
        // PerformUpgrade reports a failed script in its result and does not throw, so the result
        // is asserted before anything is inserted.
        var before = DeployChanges.To.SqliteDatabase(connectionString)
            .WithScriptsEmbeddedInAssembly(typeof(Database).Assembly, name => name.StartsWith(Prefix, StringComparison.Ordinal) && string.CompareOrdinal(name, Rebuild) < 0)
            .WithTransactionPerScript().LogToNowhere().Build().PerformUpgrade();
        Assert.True(before.Successful, before.Error?.Message);
        Dictionary<string, List<string>> rowsBefore;
        using (var connection = Open(connectionString))
        {
            // The inserts name no columns, so their values must match the column count and order
            // of the schema as it stands before the rebuild.
            foreach (var (_, _, insert) in Tables)
                Execute(connection, insert);
            rowsBefore = Tables.ToDictionary(t => t.Table, t => Rows(connection, t.Table, t.Key));
        }

        // The block disposes the dialect before the file is opened again for the checks.
        await using (var dialect = new SqliteDialect(connectionString, 1 << 20, NullLogger<SqliteDialect>.Instance))
            await dialect.MigrateAsync(CancellationToken.None);

        using var after = Open(connectionString);
        foreach (var (table, key, _) in Tables)
        {
            // The rows carry column names as well as values, so a renamed, added or reordered
            // column fails here just as a changed value does.
            Assert.Equal(rowsBefore[table], Rows(after, table, key));
            Assert.Contains("WITHOUT ROWID", Scalar(after, $"SELECT sql FROM sqlite_schema WHERE name = '{table}'"), StringComparison.Ordinal);
        }
        // SQLite cannot turn an existing table into one without a rowid, so the rebuild needs a
        // new table, and the index has to be created on that one.
        Assert.Equal("ix_deck_cards_period", Scalar(after, "SELECT name FROM sqlite_schema WHERE type = 'index' AND tbl_name = 'deck_cards'"));
        // The keys are still unique, and a column's own check still holds.
        Assert.Throws<SqliteException>(() => Execute(after, "INSERT INTO deck_cards (player_id, card_name, position, is_onboarding, file_name, main_prize_type, main_prize_info, win_main, bonus_tokens) VALUES ('p1', 'c1', 0, 0, 'x', 't', '0', 0, 0)"));
        Assert.Throws<SqliteException>(() => Execute(after, "UPDATE wallets SET coins = -1 WHERE player_id = 'p1'"));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// When the query finds no row the result is an empty string, so a missing table or index fails
    /// the caller's assertion instead of raising a null error.
    /// </summary>
    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Every row as its columns' names and values, in key order.</summary>
    private static List<string> Rows(SqliteConnection connection, string table, string key)
    {
        using var command = connection.CreateCommand();
        // Sorting by the key makes both snapshots independent of the storage order, which the
        // rebuild may change. The names are put straight into the SQL and come from the Tables
        // constant.
        command.CommandText = $"SELECT * FROM {table} ORDER BY {key}";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join(", ", Enumerable.Range(0, reader.FieldCount).Select(i => $"{reader.GetName(i)}={reader.GetValue(i)}")));
        return rows;
    }
}
