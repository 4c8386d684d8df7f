/*
 * Boils a list of runs down to medians for the console: one line per entry of StartupRun.Steps,
 * then the time to ready split into the fixed wait and the rest.
 */
using System.Globalization;

namespace Quillory.Bench.Startup;

/// <summary>Prints the median time of each start-up step and the overhead beyond the authored waits.</summary>
public static class Report
{
    public static void Print(string title, IReadOnlyList<StartupRun> runs)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        var previous = 0.0;
        foreach (var (step, line) in StartupRun.Steps)
        {
            // A run without this log line counts as NaN, which sorts below all numbers: with 7
            // runs and one missing, the median is the third smallest real time.
            var at = Median(runs.Select(r => r.Marks.GetValueOrDefault(line, double.NaN)));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-46} at {1,6:F3}  (+{2:F3})", step, at, at - previous));
            previous = at;
        }
        var ready = Median(runs.Select(r => r.Ready));
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "  ready {0:F3} s = authored waits {1:F1} s + our overhead {2:F3} s (runs {3:F3}..{4:F3})",
            ready,
            StartupRun.AuthoredWaitSeconds,
            ready - StartupRun.AuthoredWaitSeconds,
            runs.Min(r => r.Ready),
            runs.Max(r => r.Ready)));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        // Seven values give sorted[3]; four give the mean of sorted[1] and sorted[2].
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
