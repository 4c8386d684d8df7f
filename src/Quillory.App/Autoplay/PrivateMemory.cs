using System.Globalization;

namespace Quillory.App.Autoplay;

/// <summary>
/// The process's own resident memory, without the shared libraries and other mapped files the working set also
/// counts (on Linux, "RssAnon" of /proc/self/status); null where the system does not say.
/// </summary>
internal static class PrivateMemory
{
    private const string StatusFile = "/proc/self/status";
    private const string Field = "RssAnon:";

    public static long? ResidentBytes()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        foreach (var line in File.ReadLines(StatusFile))
        {
            if (!line.StartsWith(Field, StringComparison.Ordinal))
                continue;
            var kilobytes = line[Field.Length..].Trim().Split(' ')[0];
            return long.TryParse(kilobytes, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb * 1024 : null;
        }
        return null;
    }
}
