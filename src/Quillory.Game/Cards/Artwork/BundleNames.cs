using System.Text.RegularExpressions;
using Quillory.Engine.Platform;

/// <summary>
/// Bundle names come from lists on disk and from the server, so they are checked before they become file
/// names. A name is letters, digits, '_' and '-' (at most 128, starting with a letter or digit): no path
/// separators, no "..", and no dots at all, so a list line can never name the cache list, the settings,
/// the log or a temporary file, which share the data folder with the downloaded bundles. The device id
/// file is the one file there without a dot, so its name is refused by name.
/// </summary>
public static partial class BundleNames
{
    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_-]{0,127}\z")]
    private static partial Regex PlainName();

    public static bool IsSafe(string name) =>
        PlainName().IsMatch(name) && !string.Equals(name, DeviceIdentifier.FileName, StringComparison.OrdinalIgnoreCase);
}
