namespace Quillory.Engine.Storage;

/// <summary>Stored settings kept in one JSON file in the data folder, replaced atomically on every flush.</summary>
/// <remarks>
/// A flush writes a temporary file beside the settings file, forces it to disk and renames it over the old one,
/// so a crash leaves either the old file or the new one, never a torn one. A file that cannot be read is moved
/// aside with one log line and the store starts empty.
/// </remarks>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "settings.json";

    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt-";

    // One known temporary name, so a write a crash cut short is found and removed at the next start.
    private static readonly AtomicWriteOptions Write = new() { TempSuffix = TempSuffix };

    private readonly MemoryKeyValueStore _entries;
    private readonly Action<string> _log;

    private FileKeyValueStore(string path, MemoryKeyValueStore entries, Action<string> log)
    {
        FilePath = path;
        _entries = entries;
        _log = log;
    }

    /// <summary>The settings file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>Opens the settings of <paramref name="dataFolder"/>; the folder is created on the first flush.</summary>
    /// <param name="log">Receives one line for each file problem met (unreadable file, failed write).</param>
    public static FileKeyValueStore Open(string dataFolder, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        RemoveUnfinishedWrite(AtomicFile.TempPath(path, TempSuffix), log);
        return new FileKeyValueStore(path, new MemoryKeyValueStore(ReadEntries(path, log)), log);
    }

    public bool IsDirty => _entries.IsDirty;

    public bool HasKey(string key) => _entries.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _entries.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _entries.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _entries.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _entries.SetInt(key, value);

    public void SetFloat(string key, float value) => _entries.SetFloat(key, value);

    public void SetString(string key, string value) => _entries.SetString(key, value);

    public void DeleteKey(string key) => _entries.DeleteKey(key);

    public void DeleteAll() => _entries.DeleteAll();

    /// <summary>Writes the settings when they changed. A failed write is logged and left dirty, to be tried again.</summary>
    public void Flush()
    {
        if (!_entries.IsDirty)
            return;

        try
        {
            AtomicFile.WriteAllBytes(FilePath, SettingsDocument.Write(_entries.Snapshot()), Write);
            _entries.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log($"Could not save settings to '{FilePath}': {ex.Message}");
        }
    }

    private static Dictionary<string, StoredValue> ReadEntries(string path, Action<string> log)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log($"Could not read settings file '{path}' ({ex.Message}); starting with empty settings.");
            return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }

        try
        {
            return SettingsDocument.Read(bytes);
        }
        catch (InvalidDataException ex)
        {
            log($"Settings file '{path}' is unreadable ({ex.Message}); {MoveAside(path)}; starting with empty settings.");
            return new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        }
    }

    /// <summary>Keeps an unreadable file for inspection instead of overwriting it on the next flush.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = path + CorruptSuffix + stamp;
        for (var n = 1; File.Exists(target); n++)
            target = $"{path}{CorruptSuffix}{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"moved it to '{target}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({ex.Message})";
        }
    }

    /// <summary>A temporary file left behind is a write that never reached its rename; the settings file is still whole.</summary>
    private static void RemoveUnfinishedWrite(string tempPath, Action<string> log)
    {
        if (File.Exists(tempPath) && !AtomicFile.TryDelete(tempPath))
            log($"Could not remove the unfinished settings write '{tempPath}'.");
    }
}
