namespace Quillory.Server.Tests.Support;

/// <summary>The databases a test runs on: SQLite always, PostgreSQL when QUILLORY_TEST_POSTGRES names one.</summary>
public static class Dialects
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("QUILLORY_TEST_POSTGRES") is { Length: > 0 } cs ? cs : null;

    public static IEnumerable<string> Available =>
        PostgresConnection is null ? [Sqlite] : [Sqlite, Postgres];

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var dialect in Available)
            data.Add(dialect);
        return data;
    }

    /// <summary>Every case of a table on every database.</summary>
    public static TheoryData<string, T> Cross<T>(IEnumerable<T> cases)
    {
        var data = new TheoryData<string, T>();
        foreach (var dialect in Available)
        {
            foreach (var item in cases)
                data.Add(dialect, item);
        }
        return data;
    }
}

/// <summary>A test that only PostgreSQL can run (SQLite has one writer per file); skipped when none is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Dialects.PostgresConnection is null)
            Skip = "needs PostgreSQL: set QUILLORY_TEST_POSTGRES";
    }
}
