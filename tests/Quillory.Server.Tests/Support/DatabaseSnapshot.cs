using System.Globalization;
using Dapper;
using Quillory.Server.Storage;

namespace Quillory.Server.Tests.Support;

/// <summary>Every row of every table, so a test can show that a request changed nothing at all.</summary>
internal static class DatabaseSnapshot
{
    /// <summary>Table name → its rows, each row as text, in a fixed order; new tables are included by themselves.</summary>
    public static Task<SortedDictionary<string, string>> TakeAsync(RunningServer server, string dialect) =>
        server.Get<Database>().ReadAsync(async sql =>
        {
            var tables = await sql.Connection.QueryAsync<string>(dialect == Dialects.Sqlite
                ? "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'"
                : "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE'");
            var snapshot = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var table in tables)
            {
                var rows = (await sql.Connection.QueryAsync($"SELECT * FROM {table}"))
                    .Cast<IDictionary<string, object?>>()
                    .Select(row => string.Join('|', row.Select(column => column.Key + "=" + Text(column.Value))))
                    .Order(StringComparer.Ordinal);
                snapshot[table] = string.Join('\n', rows);
            }
            return snapshot;
        }, CancellationToken.None);

    /// <summary>The names of the tables whose rows differ.</summary>
    public static IEnumerable<string> Changed(SortedDictionary<string, string> before, SortedDictionary<string, string> after) =>
        before.Keys.Union(after.Keys).Where(table => before.GetValueOrDefault(table) != after.GetValueOrDefault(table));

    private static string Text(object? value) => value switch
    {
        null => "null",
        byte[] bytes => Convert.ToHexString(bytes),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
