/*
 * Starts the built app on a virtual X display, presses real keys with xdotool and checks what the
 * app left on disk. RunPressing writes a bash script that starts the app, waits until it handles
 * frames, sends the keys and ends it with a signal. The test then reads the screenshot, the log
 * and the stored window placement, so these checks need the app to have exited first.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillory.Engine.Platform;
using Quillory.Engine.Storage;

namespace Quillory.App.Tests;

/// <summary>The built app under a virtual display, its keys pressed through the X server as a player's would be.</summary>
public sealed partial class DesktopKeysWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-keys-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    private string WorkingDir => Path.Combine(_folder, "cwd");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void F12_saves_the_canvas_into_the_screenshots_folder_and_F11_goes_fullscreen_which_is_remembered()
    {
        // The folder must exist before the start, because it is the working directory of the
        // process.
        Directory.CreateDirectory(WorkingDir);

        // F12 goes first, so the picture is taken before the window turns fullscreen.
        var (exitCode, output) = RunPressing("F12", "F11");

        Assert.True(exitCode == 0, output);
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "screenshots")));
        Assert.Matches(ShotName(), Path.GetFileName(shot));
        Assert.Equal((540, 960), PngSize(shot));
        Assert.Contains($"Screenshot saved to '{shot}'", File.ReadAllText(Path.Combine(DataDir, "quillory.log")), StringComparison.Ordinal);
        // raylib's own F12 picture must not land in the folder the app was started from.
        Assert.Empty(Directory.GetFileSystemEntries(WorkingDir));
        var placement = new WindowPlacementStore(FileKeyValueStore.Open(DataDir, _ => { })).Load();
        // Width and height must still be the 540 by 960 of the window, not the 1080 by 1920 of the
        // screen it filled.
        Assert.True(placement is { Fullscreen: true, Width: 540, Height: 960 }, $"{placement}");
    }

    /// <summary>Starts the app, waits until its frames run, holds each key down for a few frames, then asks it to quit as a desktop would.</summary>
    private (int ExitCode, string Output) RunPressing(params string[] keys)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Quillory.dll");
        // The key stays down for 0.2 s because the app reads keys once a frame, and a shorter tap
        // could fall between two frames.
        var presses = string.Join("\n", keys.Select(k => $"xdotool keydown {k}; sleep 0.2; xdotool keyup {k}; sleep 0.5"));
        // Only {presses} is filled in by C#; the $ names belong to bash. The closing wait makes
        // the app's exit code the script's own, which the test checks.
        var script = $"""
            # The frame limit is only a backstop: a loaded machine may run the frames slowly, so the app is told to quit.
            dotnet "$1" --data-dir "$2" --frames 6000 &
            app=$!
            window=$(xdotool search --sync --name '^Quillory$' | head -1)
            # The splash's first answer is handled on the frame loop, so from then on frames read the keys.
            until grep -q "Time corrected" "$2/quillory.log" 2>/dev/null; do sleep 0.1; done
            xdotool windowfocus --sync "$window" 2>/dev/null || true
            {presses}
            sleep 1
            kill -TERM $app
            wait $app
            """;
        var start = new ProcessStartInfo("xvfb-run")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = WorkingDir,
        };
        // After -c and the script, bash takes "keys" as $0, the app as $1 and the data folder as
        // $2, so paths with spaces need no escaping. The -a option picks a free display number.
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1080x1920x24", "bash", "-c", script, "keys", app, DataDir })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        // Both streams are read while the app runs, since a full pipe would block it and the wait
        // would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // Killing xvfb-run alone would leave bash, the app and the X server running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not exit within {Limit.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result + error.Result);
    }

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the length and type of its first chunk, 4
        // bytes each. Width and height follow at bytes 16 and 20, big-endian: 540 is 00 00 02 1C.
        var header = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(header[..8].SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    [GeneratedRegex(@"^\d{2}-\d{2}-\d{4}_\d{2}-\d{2}-\d{2}_screenshot\.png$")]
    private static partial Regex ShotName();
}
