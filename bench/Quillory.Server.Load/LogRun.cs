/*
 * Measures how far SQLite's write-ahead log grows under load and whether it shrinks again
 * afterwards. RunAsync starts the server in a child process, signs in the sessions and runs
 * Measurement's closed loop while a background task samples the log's size. Sampling stops with
 * the load's time; the run then polls until the log is empty or a limit passes, and prints one
 * table row. The child process is ended on the way out, also after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Quillory.Server.Load;

/// <summary>
/// RunAsync uses these values unchecked: the log command in Program clamps the duration and the
/// counts first, and ServerCores goes straight into a bit shift.
/// </summary>
internal sealed record LogSettings(TimeSpan Duration, int Connections, int Sessions, int ServerCores, string? OutputFile);

/// <summary>
/// The 80/20 mix on SQLite, closed loop, for a long stretch, watching the size of the write-ahead log beside the
/// database: its largest size under the load, and what is left of it once the load stops.
/// </summary>
internal static class LogRun
{
    private static readonly TimeSpan Sample = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan Report = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    public static async Task<int> RunAsync(LogSettings settings, CancellationToken cancellation)
    {
        var cores = Environment.ProcessorCount;
        // Bit n stands for core n. With 8 cores and ServerCores 4 the server gets 0x0F and the
        // driver the remaining 0xF0, so the two don't compete for a core.
        var serverMask = (1L << settings.ServerCores) - 1;
        var driverMask = ((1L << cores) - 1) & ~serverMask;
        using var server = LoadRun.StartServer(null, serverMask);
        try
        {
            var address = await LoadRun.ReadAddressAsync(server, cancellation);
            // On a single core the server's mask covers everything and the driver's is zero, which
            // is no usable affinity, so the driver then stays unpinned.
            if (driverMask != 0)
                Process.GetCurrentProcess().ProcessorAffinity = checked((nint)driverMask);
            // The server's data folder is named after its process (BenchServer).
            var database = Path.Combine(Path.GetTempPath(), "quillory-load-" + server.Id, "quillory.db");
            // One connection is allowed per worker, so requests needn't queue for one in the
            // client.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(10),
            };
            var calls = new LoadRun.Calls(http, await LoadRun.SignInAsync(http, settings.Sessions, cancellation), 0);
            Console.WriteLine($"server: {address} on {settings.ServerCores} cores; SQLite {database}; {settings.Connections} connections, {settings.Sessions} sessions; 80/20 mix for {settings.Duration}; load average {LoadRun.LoadAverage()}");

            using var watching = new CancellationTokenSource();
            // Only the watcher writes these two, and they are read here only after it has been
            // awaited, so they need no lock.
            var largest = 0L;
            var atStop = 0L;
            // The watcher ends with the load's time, not after the latencies are summarised, which takes seconds.
            watching.CancelAfter(settings.Duration);
            // The task itself takes CancellationToken.None: with the watching token, a
            // cancellation before it started would make the await below throw.
            var watcher = Task.Run(async () =>
            {
                var started = Stopwatch.GetTimestamp();
                var nextReport = Report;
                using var tick = new PeriodicTimer(Sample);
                try
                {
                    while (await tick.WaitForNextTickAsync(watching.Token))
                    {
                        var size = LogBytes(database);
                        largest = Math.Max(largest, size);
                        // Overwritten at each tick, so the last sample before the load's end
                        // remains.
                        atStop = size;
                        var elapsed = Stopwatch.GetElapsedTime(started);
                        if (elapsed < nextReport)
                            continue;
                        Console.WriteLine($"  {elapsed.TotalSeconds,5:F0} s: log {Mb(size)}, largest so far {Mb(largest)}, database {Mb(FileBytes(database))}, load average {LoadRun.LoadAverage()}");
                        // Stepping from the previous due time, not from now, keeps a late tick
                        // from shifting the later reports.
                        nextReport += Report;
                    }
                }
                catch (OperationCanceledException)
                {
                    // The load is over.
                }
            }, CancellationToken.None);

            var result = await Measurement.ClosedLoopAsync(settings.Connections, settings.Duration, calls.Mix);
            await watcher;

            // Wait for the idle log to be truncated, up to a bound.
            var settle = Stopwatch.StartNew();
            // A log already empty or gone ends this at once. One that stays leaves its size in
            // after and about 30 s in the table.
            while (LogBytes(database) > 0 && settle.Elapsed < SettleLimit)
                await Task.Delay(Sample, cancellation);
            var after = LogBytes(database);

            var table = new StringBuilder();
            table.AppendLine("| duration | requests/s | p50 ms | p99 ms | errors | largest log | log at the end of the load | log after | after (s) | database |");
            table.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            table.AppendLine(CultureInfo.InvariantCulture,
                $"| {settings.Duration} | {result.RequestsPerSecond:F0} | {result.P50Ms:F2} | {result.P99Ms:F2} | {result.Errors} | {Mb(largest)} | {Mb(atStop)} | {Mb(after)} | {settle.Elapsed.TotalSeconds:F1} | {Mb(FileBytes(database))} |");
            Console.WriteLine($"load average at the end: {LoadRun.LoadAverage()}");
            Console.WriteLine(table);
            if (settings.OutputFile is not null)
                await File.WriteAllTextAsync(settings.OutputFile, table.ToString(), cancellation);
            return 0;
        }
        finally
        {
            // The server gets ten seconds to exit once its input closes, then it is killed.
            server.StandardInput.Close();
            if (!server.WaitForExit(10_000))
                server.Kill();
        }
    }

    private static long LogBytes(string database) => FileBytes(database + "-wal");

    private static long FileBytes(string path)
    {
        // A missing log counts as 0 bytes. The FileInfo is made anew per call because the class
        // caches the length it first read.
        var file = new FileInfo(path);
        return file.Exists ? file.Length : 0;
    }

    /// <summary>
    /// 1,572,864 bytes give "1.5 MB", with a point in any locale.
    /// </summary>
    private static string Mb(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):F1} MB");
}
