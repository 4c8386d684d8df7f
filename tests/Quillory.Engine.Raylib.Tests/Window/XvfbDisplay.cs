/*
 * Starts an Xvfb process for tests that need a real window and hands out its display name. Start
 * walks the display numbers until a server comes up with its socket in place, and only then builds
 * the object, which owns the process until Dispose.
 */
using System.Diagnostics;

namespace Quillory.Engine.Raylib.Tests.Window;

/// <summary>A private Xvfb server on a free display number, stopped on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>
    /// Applies to each number tried, not to the whole search.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process _server;

    private XvfbDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value, e.g. ":117".</summary>
    public string Display { get; }

    public static XvfbDisplay Start(string screen = "1280x1024x24")
    {
        for (var number = 110; number < 200; number++)
        {
            // Either the lock file or the socket marks the number as taken.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp" })
                start.ArgumentList.Add(argument);
            Process server;
            try
            {
                server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb); the window tests need it", e);
            }
            // Both redirected streams must be drained, or a full pipe could block the server.
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            // Polls every 50 ms and stops early if the server exits, for instance because another
            // process took the number first.
            while (watch.Elapsed < StartTimeout && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}"))
                server.WaitForExit(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
                return new XvfbDisplay(server, $":{number}");
            // This number failed, so its process is ended before the next is tried.
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("No free X display number for Xvfb");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            // Kill only requests the end; waiting makes sure the process is gone.
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
