using System.Diagnostics;
using System.Globalization;

namespace Quillory.Bench.Startup;

/// <summary>One run of the app until the game is ready: when each start-up step was logged, in seconds after the process started.</summary>
public sealed record StartupRun(IReadOnlyDictionary<string, double> Marks)
{
    /// <summary>Log lines that end a step, in the order start-up reaches them, with the step's name.</summary>
    public static readonly (string Step, string Line)[] Steps =
    [
        ("runtime and log open", "Quillory starting"),
        ("backend up (behind the splash)", "Game server up at"),
        ("first server time", "time gettext {"),
        ("splash (authored 2.0 s), main scene built", "Checking Device"),
        ("built-in and cached artwork loaded", "Loaded Default Bundles"),
        ("server artwork list compared, downloads", "IMAGES READY."),
        ("guest login, start-up check", "init check success"),
        ("first fetches answered", "GAME READY."),
    ];

    /// <summary>The waits the game is built to make on the way: the splash's 2 s.</summary>
    public const double AuthoredWaitSeconds = 2.0;

    public double Ready => Marks["GAME READY."];

    public static StartupRun Once(string app, string dataFolder, bool window)
    {
        // A window run uses the display the whole benchmark runs under (run.sh starts one), so starting a display
        // server is not counted as the game's start-up.
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("--window needs a display: run under xvfb-run (bench/Quillory.Bench.Startup/run.sh does)");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { app, "--data-dir", dataFolder, "--until-ready" })
            start.ArgumentList.Add(argument);
        if (!window)
        {
            start.ArgumentList.Add("--headless-frames");
            start.ArgumentList.Add("3600");
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start");
        var started = process.StartTime.ToUniversalTime();
        _ = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (!output.Contains("game ready:", StringComparison.Ordinal))
            throw new InvalidOperationException("The game did not become ready; see " + Path.Combine(dataFolder, "quillory.log"));
        return new StartupRun(ReadMarks(Path.Combine(dataFolder, "quillory.log"), started));
    }

    /// <summary>The last run's marks: the log keeps every run, so take the lines after this run's start.</summary>
    private static Dictionary<string, double> ReadMarks(string log, DateTime started)
    {
        var marks = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(log))
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0 || !DateTime.TryParse(line[..space], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) || at < started)
                continue;
            foreach (var (_, mark) in Steps)
            {
                if (!marks.ContainsKey(mark) && line.Contains(mark, StringComparison.Ordinal))
                    marks[mark] = (at - started).TotalSeconds;
            }
        }
        return marks;
    }
}
