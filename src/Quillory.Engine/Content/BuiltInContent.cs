namespace Quillory.Engine.Content;

/// <summary>The read-only data folder shipped beside the app ("Content/" next to the executable).</summary>
public static class BuiltInContent
{
    public const string FolderName = "Content";

    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The full path of a file inside the folder; paths that would leave it are refused.</summary>
    public static string GetPath(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        var root = Path.GetFullPath(Folder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (Path.IsPathRooted(relativePath) || !full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' is not inside the built-in content folder", nameof(relativePath));
        return full;
    }
}
