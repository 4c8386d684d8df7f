/*
 * Finds the font file by asking fontconfig's fc-match first and trying a fixed path second.
 * AskFontconfig turns a missing tool, a failed run or empty output into null, so Find can go on to
 * the fixed path and throws only when that fails too.
 */
using System.Diagnostics;

namespace Quillory.ContentGen.Fonts;

/// <summary>Finds the bold sans-serif font the lettering is drawn with.</summary>
internal static class FontLocator
{
    private const string Pattern = "DejaVu Sans:bold";
    private const string UsualPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public static string Find()
    {
        var matched = AskFontconfig();
        // fc-match answers with its nearest font when the wanted one is not installed, so the file
        // name is checked before the answer is used.
        if (matched is not null && matched.EndsWith("DejaVuSans-Bold.ttf", StringComparison.Ordinal) && File.Exists(matched))
        {
            return matched;
        }

        if (File.Exists(UsualPath))
        {
            return UsualPath;
        }

        throw new FileNotFoundException(
            $"no '{Pattern}' font found; install fonts-dejavu-core or pass --font with a TrueType file");
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", Pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (process is null)
            {
                return null;
            }

            // Read before waiting: a child blocked on a full output pipe would not exit.
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example because it
            // is not installed.
            return null;
        }
    }
}
