using System.Text.RegularExpressions;

namespace Quillory.Server.Content;

/// <summary>Turns a requested file name into a path inside one folder, or refuses it.</summary>
internal static partial class OperatorFileNames
{
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,127}$")]
    private static partial Regex PlainName();

    /// <summary>The existing regular file of that plain name directly inside <paramref name="folder"/>, else null.</summary>
    public static string? Resolve(string folder, string name)
    {
        if (!PlainName().IsMatch(name) || name.Contains("..", StringComparison.Ordinal))
            return null;
        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, name));
        if (!path.StartsWith(root, StringComparison.Ordinal))
            return null;
        var file = new FileInfo(path);
        if (!file.Exists)
            return null;
        // A link may point anywhere; follow it and hold it to the same folder.
        if (file.LinkTarget is not null)
        {
            var target = file.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal))
                return null;
        }
        return path;
    }
}
