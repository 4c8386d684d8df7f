namespace Quillory.Engine.Storage;

/// <summary>Finds the per-user data folder: an explicit choice, else QUILLORY_DATA_DIR, else the OS default.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "QUILLORY_DATA_DIR";
    public const string AppFolderName = "quillory";

    /// <summary>The full path of the data folder to use; the folder is not created.</summary>
    /// <param name="explicitFolder">The host's override (the app's --data-dir), used when not blank.</param>
    /// <param name="readEnvironment">Reads an environment variable; the process environment when null.</param>
    public static string Resolve(string? explicitFolder = null, Func<string, string?>? readEnvironment = null)
    {
        readEnvironment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Path.GetFullPath(explicitFolder);

        var fromEnvironment = readEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        return Path.Combine(DefaultRoot(), AppFolderName);
    }

    /// <summary>
    /// The OS's per-user application-data root: $XDG_DATA_HOME or ~/.local/share on Linux, the local
    /// application-data folder elsewhere; the temporary folder when the user has no home.
    /// </summary>
    private static string DefaultRoot()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? Path.GetTempPath() : root;
    }
}
