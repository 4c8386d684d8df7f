using System.Security.Cryptography;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Platform;

/// <summary>
/// The installation's unique id: 32 random hex digits made on the first run and kept in the data
/// folder's "device-id" file, so every later run reports the same one.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";

    private const int MaxLength = 64;

    private static readonly AtomicWriteOptions Temporary = new() { TempSuffix = ".tmp" };

    /// <summary>Reads the stored id, or makes and stores a new one when there is none or it is unusable.</summary>
    /// <remarks>When the id cannot be stored the run still gets one, with a log line; the next run will try again.</remarks>
    public static string LoadOrCreate(string dataFolder, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        var stored = Read(path, log);
        if (stored is not null)
            return stored;

        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Write(path, created, log);
        return created;
    }

    /// <summary>Letters, digits and dashes only, so the id is safe in file names, URLs and logs.</summary>
    internal static bool IsUsable(string id) =>
        id.Length is > 0 and <= MaxLength && id.All(static c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static string? Read(string path, Action<string> log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            text = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not read the device id file '{path}' ({e.Message}); making a new id.");
            return null;
        }
        if (IsUsable(text))
            return text;
        log($"The device id file '{path}' holds no usable id; making a new one.");
        return null;
    }

    /// <summary>Written beside the final file and renamed over it, so a crash never leaves half an id.</summary>
    private static void Write(string path, string id, Action<string> log)
    {
        try
        {
            AtomicFile.WriteAllText(path, id, Temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not store the device id in '{path}' ({e.Message}); this run uses a new id that will not be kept.");
        }
    }
}
