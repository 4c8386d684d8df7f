using System.Text;
using Quillory.Engine.Storage;

namespace Quillory.Sdk.Cloud;

/// <summary>
/// The secret a device's guest identity is proven by (made by the device before its first login, or issued by
/// the service), kept in its own file that only the user can read (never in the stored settings, never in a
/// log). Without it the device cannot log in again, so it is written to a temporary file and renamed into place.
/// </summary>
public sealed class DeviceKeyFile
{
    public const string FolderName = "cloud";

    private static readonly AtomicWriteOptions Secret = new() { OwnerOnly = true };

    public DeviceKeyFile(string dataFolder, string serviceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(serviceName);
        Folder = Path.Combine(dataFolder, FolderName);
        FilePath = Path.Combine(Folder, SafeName(serviceName) + ".key");
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>The stored key, or null when there is none yet.</summary>
    public string? Read()
    {
        if (!File.Exists(FilePath))
            return null;
        AtomicFile.RestrictToOwner(FilePath);
        var key = File.ReadAllText(FilePath, Encoding.UTF8).Trim();
        return key.Length == 0 ? null : key;
    }

    public void Write(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        AtomicFile.WriteAllText(FilePath, key, Secret);
    }

    // The service name comes from an address; keep only characters that are safe in a file name everywhere.
    private static string SafeName(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (var c in name)
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' ? c : '_');
        var trimmed = safe.ToString().Trim('.');
        return trimmed.Length == 0 ? "service" : trimmed;
    }
}
