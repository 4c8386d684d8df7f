/*
 * Registers storage as singletons and picks the engine from the configured database string: SQLite
 * or, failing both SQLite cases, Postgres.
 */
namespace Quillory.Server.Storage;

internal static class StorageRegistration
{
    public static void AddStorage(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton(TimeProvider.System);
        // One shared instance matters for SQLite, whose dialect owns the sole writer connection
        // and its queue.
        builder.Services.AddSingleton<Dialect>(services => CreateDialect(
            services.GetRequiredService<QuilloryServerOptions>(), services.GetRequiredService<ILogger<SqliteDialect>>()));
        builder.Services.AddSingleton<Database>();
    }

    private static Dialect CreateDialect(QuilloryServerOptions options, ILogger<SqliteDialect> logger)
    {
        var database = options.Database?.Trim();
        // A relative data folder resolves against the process's working directory.
        if (string.IsNullOrEmpty(database))
            return new SqliteDialect($"Data Source={Path.Combine(Path.GetFullPath(options.DataFolder), "quillory.db")}", options.SqliteLogLimitBytes, logger);
        // Matched after trimming and ignoring case, so " data source=x.db" selects SQLite too.
        if (database.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase))
            return new SqliteDialect(database, options.SqliteLogLimitBytes, logger);
        return new PostgresDialect(database);
    }
}
