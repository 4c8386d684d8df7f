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

    /// <summary>
    /// As <see cref="OpenUrl(string)"/>, and then waits off the loop for the opener: one that ends with a
    /// failure found no browser. One still running after a while has handed the link on.
    /// </summary>
    public void OpenUrl(string url, Action<bool> opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        var start = StartInfoFor(url);
        if (start is null)
        {
            opened(false);
            return;
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            opened(false);
            return;
        }
        if (process is null || OperatingSystem.IsWindows())
        {
            process?.Dispose();
            opened(process is not null);
            return;
        }
        _ = WaitForOpener(process, opened);
    }

    private static async Task WaitForOpener(Process process, Action<bool> opened)
    {
        using (process)
        using (var patience = new CancellationTokenSource(OpenerPatience))
        {
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
                opened(process.ExitCode == 0);
            }
            catch (OperationCanceledException)
            {
                opened(true);
            }
        }
    }

    /// <summary>How long an opener may run before it is taken to have found a browser.</summary>
    public static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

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
