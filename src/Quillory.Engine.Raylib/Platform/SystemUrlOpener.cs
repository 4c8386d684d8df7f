using System.Diagnostics;
using Quillory.Engine.Platform;

namespace Quillory.Engine.Raylib.Platform;

/// <summary>
/// Hands links to the desktop's opener (xdg-open, open, or the Windows shell) as one argument,
/// never through a shell command line, so a link cannot smuggle in a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public bool OpenUrl(string url)
    {
        var start = StartInfoFor(url);
        if (start is null)
            return false;
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>How the link would be launched, or null when it is refused.</summary>
    internal static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AllowedSchemes.Contains(uri.Scheme))
            return null;
        var link = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(link) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        return start;
    }
}
