using System.Text;

/// <summary>One line of a bundle list: the bundle's name and its version tag (compared as text only).</summary>
public readonly record struct BundleLine(string name, string version);

/// <summary>
/// The bundle list format shared by the built-in list, the server list and the cache list: one bundle a
/// line, "name version", lines separated by a line feed. Only the first two space-separated tokens count.
/// </summary>
public static class BundleList
{
    /// <summary>Every line whose first token is not empty, in order; a missing version reads as empty.</summary>
    public static IEnumerable<BundleLine> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var tokens in Lines(text))
        {
            if (tokens[0].Length == 0)
                continue;
            yield return new BundleLine(tokens[0], tokens.Length > 1 ? tokens[1] : "");
        }
    }

    /// <summary>
    /// The cache list after recording one bundle: the lines of <paramref name="existing"/> with at least two
    /// tokens, reduced to name and version, with the version of the bundle's line replaced, or the bundle
    /// appended when no line names it; a new list when there is none. Every line ends with a line feed.
    /// </summary>
    public static string Record(string? existing, string name, string version)
    {
        var list = new StringBuilder();
        var found = false;
        if (existing is not null)
        {
            foreach (var tokens in Lines(existing))
            {
                if (tokens.Length < 2)
                    continue;
                var isBundle = tokens[0] == name;
                found |= isBundle;
                list.Append(tokens[0]).Append(' ').Append(isBundle ? version : tokens[1]).Append('\n');
            }
        }
        if (!found)
            list.Append(name).Append(' ').Append(version).Append('\n');
        return list.ToString();
    }

    // A carriage return left by an editor would otherwise become part of the version and never match.
    private static IEnumerable<string[]> Lines(string text) =>
        text.Split('\n').Select(line => line.TrimEnd('\r').Split(' '));
}
