using System.Text;
using System.Text.Json;
using Quillory.Engine.Storage;

namespace Quillory.Sdk.Social;

/// <summary>
/// The access token between runs, in a file below the data folder that only the user can read. It is
/// written to a temporary file and renamed into place, so a crash never leaves half a token.
/// </summary>
public sealed class AccessTokenFile
{
    public const string FolderName = "social";

    private static readonly AtomicWriteOptions Secret = new() { OwnerOnly = true };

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
        var stored = new StoredToken(token.TokenString, token.UserId, token.ExpirationTime.ToUnixTimeMilliseconds(), [.. token.Permissions]);
        AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(stored), Secret);
    }

    public void Delete() => File.Delete(FilePath);

    private sealed record StoredToken(string? access_token, string? user_id, long expires_at, List<string>? permissions);
}
