using System.Text;
using System.Text.Json;

namespace Quillory.Sdk.Social;

/// <summary>
/// The access token between runs, in a file below the data folder that only the user can read. It is
/// written to a temporary file and renamed into place, so a crash never leaves half a token.
/// </summary>
public sealed class AccessTokenFile
{
    public const string FolderName = "social";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    public AccessTokenFile(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Folder = Path.Combine(dataFolder, FolderName);
        FilePath = Path.Combine(Folder, "access_token.json");
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The stored token, or null when there is none or the file cannot be read as one.</summary>
    public AccessToken? Read()
    {
        try
        {
            if (!File.Exists(FilePath))
                return null;
            var stored = JsonSerializer.Deserialize<StoredToken>(File.ReadAllText(FilePath, Encoding.UTF8));
            if (stored is null || string.IsNullOrEmpty(stored.access_token) || string.IsNullOrEmpty(stored.user_id))
                return null;
            return new AccessToken(stored.access_token, stored.user_id, DateTimeOffset.FromUnixTimeMilliseconds(stored.expires_at), stored.permissions ?? []);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public void Write(AccessToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(Folder);
        else
            Directory.CreateDirectory(Folder, OwnerOnlyFolder);

        var stored = new StoredToken(token.TokenString, token.UserId, token.ExpirationTime.ToUnixTimeMilliseconds(), [.. token.Permissions]);
        var temporary = FilePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnlyFile;
        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(stored));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    public void Delete() => File.Delete(FilePath);

    private sealed record StoredToken(string? access_token, string? user_id, long expires_at, List<string>? permissions);
}
