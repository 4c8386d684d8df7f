namespace Quillory.Server.Storage;

internal static class StorageRegistration
{
    public static void AddStorage(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<Dialect>(services => CreateDialect(services.GetRequiredService<QuilloryServerOptions>()));
        builder.Services.AddSingleton<Database>();
    }

    private static Dialect CreateDialect(QuilloryServerOptions options)
    {
        var database = options.Database?.Trim();
        if (string.IsNullOrEmpty(database))
            return new SqliteDialect($"Data Source={Path.Combine(Path.GetFullPath(options.DataFolder), "quillory.db")}");
        if (database.StartsWith("Data Source=", StringComparison.OrdinalIgnoreCase))
            return new SqliteDialect(database);
        return new PostgresDialect(database);
    }
}
