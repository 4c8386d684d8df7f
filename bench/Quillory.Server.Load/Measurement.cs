using System.Diagnostics;

namespace Quillory.Server.Load;

/// <summary>One measured run: throughput, latency percentiles in milliseconds, failed requests.</summary>
internal sealed record RunResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Errors)
{
    /// <summary>CPU time of the measuring thread per request, for the references that run on one thread.</summary>
    public double? ThreadCpuMicros { get; init; }
}

/// <summary>
/// A case's runs, one per round, summarised by their medians; the ratios are the medians of the ratios to the echo and
/// bare read-modify-write runs of the same rounds.
/// </summary>
internal sealed record CaseResult(string Name, IReadOnlyList<RunResult> Runs, IReadOnlyList<RunResult> Echo, IReadOnlyList<RunResult> Rmw)
{
    /// <summary>The money path's statements run bare in the same rounds, one claim a commit and grouped; null when not run.</summary>
    public IReadOnlyList<RunResult>? BareClaims { get; init; }

    public IReadOnlyList<RunResult>? BareClaimsGrouped { get; init; }

    public double? OfBareClaims => BareClaims is null ? null : Median(Runs.Select((r, i) => r.RequestsPerSecond / BareClaims[i].RequestsPerSecond));

    public double? OfBareClaimsGrouped => BareClaimsGrouped is null ? null : Median(Runs.Select((r, i) => r.RequestsPerSecond / BareClaimsGrouped[i].RequestsPerSecond));

    public double Rps => Median(Runs.Select(r => r.RequestsPerSecond));

    public double P50 => Median(Runs.Select(r => r.P50Ms));

    public double P99 => Median(Runs.Select(r => r.P99Ms));

    public double Errors => Median(Runs.Select(r => (double)r.Errors));

    public double OfEcho => Median(Runs.Select((r, i) => r.RequestsPerSecond / Echo[i].RequestsPerSecond));

    public double OfRmw => Median(Runs.Select((r, i) => r.RequestsPerSecond / Rmw[i].RequestsPerSecond));

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}

internal static class Measurement
{
    /// <summary>
    /// Closed loop: each of <paramref name="workers"/> sends its next request when the last one answered,
    /// until the time is up. <paramref name="send"/> returns whether the request succeeded.
    /// </summary>
    public static async Task<RunResult> ClosedLoopAsync(int workers, TimeSpan duration, Func<int, long, Task<bool>> send)
    {
        var latencies = new List<long>[workers];
        var errors = 0L;
        var stopAt = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<long>(1 << 16);
            for (long sequence = 0; ; sequence++)
            {
                var begin = Stopwatch.GetTimestamp();
                if (begin >= stopAt)
                    break;
                if (!await SafeSendAsync(send, worker, sequence))
                    Interlocked.Increment(ref errors);
                mine.Add(Stopwatch.GetTimestamp() - begin);
            }
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return Summarise(latencies, elapsed, errors);
    }

    /// <summary>
    /// Open loop at a fixed rate: request i is due at start + i / rate, and its latency counts from that
    /// intended time, so a stalled server cannot hide its queue (no coordinated omission).
    /// </summary>
    public static async Task<RunResult> FixedRateAsync(int workers, double rate, TimeSpan duration, Func<int, long, Task<bool>> send)
    {
        var total = (long)(rate * duration.TotalSeconds);
        var latencies = new List<long>[workers];
        var errors = 0L;
        var next = -1L;
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<long>(1 << 16);
            while (true)
            {
                var sequence = Interlocked.Increment(ref next);
                if (sequence >= total)
                    break;
                var due = started + (long)(sequence / rate * Stopwatch.Frequency);
                var wait = due - Stopwatch.GetTimestamp();
                if (wait > Stopwatch.Frequency / 1000)
                    await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                while (Stopwatch.GetTimestamp() < due)
                    Thread.SpinWait(20);
                if (!await SafeSendAsync(send, worker, sequence))
                    Interlocked.Increment(ref errors);
                mine.Add(Stopwatch.GetTimestamp() - due);
            }
        })));
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return Summarise(latencies, elapsed, errors);
    }

    private static async Task<bool> SafeSendAsync(Func<int, long, Task<bool>> send, int worker, long sequence)
    {
        try
        {
            return await send(worker, sequence);
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException)
        {
            return false;
        }
    }

    private static RunResult Summarise(List<long>[] latencies, double elapsedSeconds, long errors)
    {
        var all = latencies.SelectMany(l => l ?? []).ToArray();
        Array.Sort(all);
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new RunResult(all.Length / elapsedSeconds, Percentile(0.50), Percentile(0.99), errors);
    }
}
