using Microsoft.Data.Sqlite;

namespace Quillory.Game.Tests.Support;

/// <summary>Reads the running test server's SQLite file directly, read-only, beside the server.</summary>
internal static class ServerDatabase
{
    /// <summary>One row per result row, columns by name; <paramref name="parameters"/>' properties bind as @Name.</summary>
    public static List<Dictionary<string, object?>> Query(string databaseFile, string sql, object? parameters = null)
    {
        using var connection = new SqliteConnection($"Data Source={databaseFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (parameters is not null)
        {
            foreach (var property in parameters.GetType().GetProperties())
                command.Parameters.AddWithValue("@" + property.Name, property.GetValue(parameters));
        }
        using var reader = command.ExecuteReader();
        var rows = new List<Dictionary<string, object?>>();
        while (reader.Read())
        {
            var row = new Dictionary<string, object?>(StringComparer.Ordinal);
            for (var i = 0; i < reader.FieldCount; i++)
                row[reader.GetName(i)] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
