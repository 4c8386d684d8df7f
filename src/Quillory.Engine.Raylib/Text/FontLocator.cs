using System.Diagnostics;

namespace Quillory.Engine.Raylib.Text;

/// <summary>Finds an installed TTF through fontconfig, preferring one that has the currency signs the game shows.</summary>
public static class FontLocator
{
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(5);

    // £ € ₹ ₦ ₱: a font without them would draw prices as '?'.
    private const string RequiredCharset = ":charset=a3 20ac 20b9 20a6 20b1";

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>The regular UI face, or null when no usable TTF is installed.</summary>
    public static string? FindRegular() => Find("DejaVu Sans", KnownPaths);

    /// <summary>The bold UI face, or null when none is installed.</summary>
    public static string? FindBold() =>
        Find("DejaVu Sans:bold", KnownPaths.Select(p => p.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", StringComparison.Ordinal)));

    private static string? Find(string family, IEnumerable<string> knownPaths)
    {
        var matched = FcMatch(family + RequiredCharset);
        if (IsUsable(matched))
            return matched;
        return knownPaths.FirstOrDefault(IsUsable);
    }

    /// <summary>Raylib reads TrueType and OpenType outlines; fontconfig may also answer with bitmap fonts.</summary>
    internal static bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    private static string? FcMatch(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
