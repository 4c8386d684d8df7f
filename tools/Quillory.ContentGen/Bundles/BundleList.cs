using System.Text;

namespace Quillory.ContentGen.Bundles;

/// <summary>The bundle list text: one "name version" line per bundle, each ending with a line feed.</summary>
internal static class BundleList
{
    public static string Format(IEnumerable<(string Name, string Version)> bundles)
    {
        var text = new StringBuilder();
        foreach (var (name, version) in bundles)
        {
            if (name.Length == 0 || name.Any(char.IsWhiteSpace) || version.Length == 0 || version.Any(char.IsWhiteSpace))
            {
                throw new ArgumentException($"a bundle name and version must be single words: '{name}' '{version}'");
            }

            text.Append(name).Append(' ').Append(version).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The built-in list: every bundle except the one the app always loads on its own
    /// (listing it too would load it twice).</summary>
    public static IReadOnlyList<(string Name, string Version)> BuiltInEntries(IEnumerable<(string Name, string Version)> bundles, string alwaysLoaded) =>
        [.. bundles.Where(b => b.Name != alwaysLoaded)];

    /// <summary>The server list: the built-in list in its order with newer versions swapped in,
    /// then the bundles only the server has.</summary>
    public static IReadOnlyList<(string Name, string Version)> ServerEntries(
        IReadOnlyList<(string Name, string Version)> builtIn, IReadOnlyList<(string Name, string Version)> published)
    {
        var newer = published.ToDictionary(p => p.Name, p => p.Version);
        return
        [
            .. builtIn.Select(b => (b.Name, newer.GetValueOrDefault(b.Name, b.Version))),
            .. published.Where(p => builtIn.All(b => b.Name != p.Name)),
        ];
    }
}
