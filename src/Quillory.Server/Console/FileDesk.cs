using System.Text.Json;
using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Live;
using Quillory.Server.Storage;
using Quillory.Server.Wire;

namespace Quillory.Server.OperatorConsole;

internal sealed record FileVersion
{
    public long Id { get; init; }

    public string File { get; init; } = "";

    public string Content { get; init; } = "";

    public string SavedBy { get; init; } = "";

    public long SavedAt { get; init; }
}

/// <summary>
/// The operator files the console edits (game settings, maintenance, the demo clock and each version's remote
/// configuration), every saved content kept as a version. The running server picks a saved file up within a second.
/// </summary>
internal sealed class FileDesk(Database database, OperatorFolders folders, AuditLog audit, TimeProvider clock)
{
    public const string GameSettings = "gamesettings.json";
    public const string Maintenance = "maintenance.json";
    private const int MaxContentBytes = 512 * 1024;
    private static readonly JsonSerializerOptions Indented = new(WireJson.Options) { WriteIndented = true };

    /// <summary>The files that can be edited: the fixed ones, then each configuration file present.</summary>
    public IReadOnlyList<string> Editable()
    {
        IEnumerable<string> configs = Directory.Exists(folders.ConfigFolder)
            ? Directory.EnumerateFiles(folders.ConfigFolder, "config*.json").Select(f => "config/" + Path.GetFileName(f)).Order(StringComparer.Ordinal)
            : [];
        return [GameSettings, Maintenance, DemoClockFile.FileName, .. configs];
    }

    /// <summary>The file's content on disk, or null while it is missing.</summary>
    public string? Read(string file)
    {
        var path = PathOf(file);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Writes the file (whole, through a temporary file) and keeps the content as a version; content that is not
    /// JSON is refused. The first save of a file keeps what was on disk before as a version too.
    /// </summary>
    public Task SaveAsync(string file, string content, string byOperator, CancellationToken cancellation)
    {
        var path = PathOf(file);
        // A configuration for a new app version is made by the server's seed or by hand, not by a typo here.
        if (!Editable().Contains(file))
            throw new ClientError(StatusCodes.Status404NotFound, "the console does not edit that file");
        if (System.Text.Encoding.UTF8.GetByteCount(content) > MaxContentBytes)
            throw new ClientError(StatusCodes.Status400BadRequest, $"a file is at most {MaxContentBytes / 1024} KiB");
        try
        {
            using var _ = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            throw new ClientError(StatusCodes.Status400BadRequest, $"{file} is not valid JSON: {error.Message}");
        }
        return database.WriteAsync(async sql =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var earlier = await sql.SingleOrDefaultAsync<long?>("SELECT id FROM operator_file_versions WHERE file = @file LIMIT 1", new { file });
            if (earlier is null && File.Exists(path))
                await KeepAsync(sql, file, await File.ReadAllTextAsync(path, cancellation), "(before the console)", now);
            await KeepAsync(sql, file, content, byOperator, now);
            await audit.RecordAsync(sql, byOperator, "file.save", $"file:{file}", $"{content.Length} characters");
            WriteWhole(path, content);
            return 0;
        }, cancellation);
    }

    public Task<IReadOnlyList<FileVersion>> HistoryAsync(string file, CancellationToken cancellation)
    {
        PathOf(file);
        return database.ReadAsync(sql => sql.ListAsync<FileVersion>(
            "SELECT id AS Id, file AS File, content AS Content, saved_by AS SavedBy, saved_at AS SavedAt FROM operator_file_versions WHERE file = @file ORDER BY id DESC LIMIT 100",
            new { file }), cancellation);
    }

    public Task<FileVersion?> VersionAsync(long id, CancellationToken cancellation) =>
        database.ReadAsync(sql => sql.SingleOrDefaultAsync<FileVersion>(
            "SELECT id AS Id, file AS File, content AS Content, saved_by AS SavedBy, saved_at AS SavedAt FROM operator_file_versions WHERE id = @id",
            new { id }), cancellation);

    public bool MaintenanceOn()
    {
        var text = Read(Maintenance);
        try
        {
            return text is not null && (JsonSerializer.Deserialize<maintenanceReturnObj>(text, WireJson.OperatorFileOptions)?.ShowMaintenancePopup ?? false);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public Task SetMaintenanceAsync(bool on, string byOperator, CancellationToken cancellation) =>
        SaveAsync(Maintenance, JsonSerializer.Serialize(new maintenanceReturnObj { ShowMaintenancePopup = on }, WireJson.Options), byOperator, cancellation);

    public DemoClockFile DemoClock()
    {
        var text = Read(DemoClockFile.FileName);
        try
        {
            return text is null ? new DemoClockFile() : JsonSerializer.Deserialize<DemoClockFile>(text, WireJson.OperatorFileOptions) ?? new DemoClockFile();
        }
        catch (JsonException)
        {
            return new DemoClockFile();
        }
    }

    /// <summary>Moves everyone's clock (a player's own offset when <paramref name="playerId"/> is given; zero removes it).</summary>
    public Task SetDemoClockAsync(TimeSpan offset, string? playerId, string byOperator, CancellationToken cancellation)
    {
        if (offset.Duration() > TimeSpan.FromDays(3650))
            throw new ClientError(StatusCodes.Status400BadRequest, "the offset is at most ten years either way");
        var current = DemoClock();
        var players = new Dictionary<string, TimeSpan>(current.players, StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(playerId))
            current = current with { offset = offset };
        else if (offset == TimeSpan.Zero)
            players.Remove(playerId.Trim());
        else
            players[playerId.Trim()] = offset;
        var file = current with { players = players };
        return SaveAsync(DemoClockFile.FileName, JsonSerializer.Serialize(file, Indented), byOperator, cancellation);
    }

    private static Task<int> KeepAsync(Sql sql, string file, string content, string savedBy, long now) =>
        sql.ExecuteAsync(
            "INSERT INTO operator_file_versions (file, content, saved_by, saved_at) VALUES (@file, @content, @savedBy, @now)",
            new { file, content, savedBy, now });

    /// <summary>Only a file the console edits, so no name reaches outside the operator folder.</summary>
    private string PathOf(string file)
    {
        if (file is GameSettings)
            return folders.GameSettingsFile;
        if (file is Maintenance)
            return folders.MaintenanceFile;
        if (file == DemoClockFile.FileName)
            return Path.Combine(folders.Root, DemoClockFile.FileName);
        const string prefix = "config/config", suffix = ".json";
        if (file.StartsWith(prefix, StringComparison.Ordinal) && file.EndsWith(suffix, StringComparison.Ordinal) && file.Length > prefix.Length + suffix.Length)
        {
            try
            {
                return OperatorSeed.ConfigFile(folders.Root, file[prefix.Length..^suffix.Length]);
            }
            catch (ArgumentException)
            {
                // Falls through to the refusal below.
            }
        }
        throw new ClientError(StatusCodes.Status404NotFound, "the console does not edit that file");
    }

    private static void WriteWhole(string path, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".saving";
        File.WriteAllText(temporary, content);
        File.Move(temporary, path, overwrite: true);
    }
}
