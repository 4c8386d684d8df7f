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
}
