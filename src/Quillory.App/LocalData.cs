using Orlix;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;

namespace Quillory.App;

/// <summary>
/// The player's files, opened once at start-up: the data folder, the development log in it, the stored
/// settings bound to <see cref="PlayerPrefs"/>, the installation id and the game's variables.
/// <see cref="Close"/> unloads the variables, saves the settings and closes the log, once.
/// </summary>
public sealed class LocalData : IDisposable
{
    private bool _closed;

    private LocalData(string folder, FileKeyValueStore store, string deviceId, GameVariables variables)
    {
        Folder = folder;
        Store = store;
        DeviceId = deviceId;
        Variables = variables;
    }

    /// <summary>The per-user data folder in use.</summary>
    public string Folder { get; }

    public FileKeyValueStore Store { get; }

    public string DeviceId { get; }

    public GameVariables Variables { get; }

    public string LogPath => Path.Combine(Folder, DebugDev.LogFileName);

    /// <param name="dataDirOption">The --data-dir option; else QUILLORY_DATA_DIR, else the system's per-user folder.</param>
    /// <param name="readEnvironment">Reads an environment variable; the process environment when null.</param>
    public static LocalData Open(string? dataDirOption, Func<string, string?>? readEnvironment = null)
    {
        var folder = DataFolders.Resolve(dataDirOption, readEnvironment);
        // The log comes first so that what the store and the id find wrong is in it.
        DebugDev.UseLogFile(folder);
        DebugDev.Log($"Quillory starting; data folder '{folder}'");
        var store = FileKeyValueStore.Open(folder, DebugDev.LogError);
        PlayerPrefs.Use(store);
        var deviceId = DeviceIdentifier.LoadOrCreate(folder, DebugDev.LogError);
        var variables = new GameVariables();
        variables.LoadAll();
        return new LocalData(folder, store, deviceId, variables);
    }

    public void Close()
    {
        if (_closed)
            return;
        _closed = true;
        Variables.UnloadAll();
        Store.Flush();
        DebugDev.Log("Quillory closed");
        DebugDev.CloseLogFile();
    }

    public void Dispose() => Close();
}
