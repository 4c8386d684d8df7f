using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// The development log: every line goes to standard error, to the log file once <see cref="UseLogFile"/>
/// has named the data folder, and to every sink added in the current world. Standard error and the file are the
/// process's; the sinks are the world's (see <see cref="WorldLocal{T}"/>), so hosts side by side each hear only
/// their own game. Logging never throws.
/// </summary>
public static class DebugDev
{
    public const string LogFileName = "quillory.log";

    /// <summary>A log file larger than this is moved to "quillory.log.1" when opened, so it cannot grow for ever.</summary>
    public const long RotateBytes = 1024 * 1024;

    private static readonly Lock Gate = new();
    private static StreamWriter? _file;
    private static readonly WorldLocal<Sinks> SinksSlot = new(static () => new Sinks());

    /// <summary>Whether lines are also written to standard error (on by default).</summary>
    public static bool WriteToStandardError { get; set; } = true;

    public static void Log(object? logMsg) => Write(LogLevel.Info, logMsg);

    public static void LogError(object? logMsg) => Write(LogLevel.Error, logMsg);

    /// <summary>An error line that also names what it is about, so the faulty scene object can be found.</summary>
    public static void LogError(object? logMsg, object? context) =>
        Write(LogLevel.Error, context is null ? logMsg : $"{TextOf(logMsg)} (context: {ContextOf(context)})");

    /// <summary>Appends from now on to the log file in <paramref name="dataFolder"/>, replacing any earlier one.</summary>
    public static void UseLogFile(string dataFolder)
    {
        lock (Gate)
        {
            CloseFileLocked();
            var path = Path.Combine(dataFolder, LogFileName);
            try
            {
                Directory.CreateDirectory(dataFolder);
                if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
                    File.Move(path, path + ".1", overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                WriteStandardErrorLocked($"DebugDev: cannot open log file '{path}': {ex.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseLogFile()
    {
        lock (Gate)
            CloseFileLocked();
    }

    /// <summary>Adds a receiver of every line's level and message text logged in the current world; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var sinks = SinksSlot.Value;
        lock (Gate)
            sinks.All = [.. sinks.All, sink];
        return new SinkRegistration(sinks, sink);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Logging never throws: a broken sink or ToString must not take the caller down.")]
    private static void Write(LogLevel level, object? logMsg)
    {
        var message = TextOf(logMsg);
        // Peeked, not made: a line logged where no world ever was (a pool thread) has no sinks to reach.
        var sinks = SinksSlot.TryGetValue(out var current) ? current : null;
        Action<LogLevel, string>[] receivers;
        lock (Gate)
        {
            var line = FormatLine(level, message);
            if (WriteToStandardError)
                WriteStandardErrorLocked(line);
            WriteFileLocked(line);
            receivers = sinks?.All ?? [];
        }

        foreach (var sink in receivers)
        {
            try
            {
                sink(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take logging, or the caller, down with it.
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Logging never throws: a broken sink or ToString must not take the caller down.")]
    private static string TextOf(object? logMsg)
    {
        try
        {
            return logMsg?.ToString() ?? "Null";
        }
        catch (Exception ex)
        {
            return $"<{logMsg!.GetType().Name}.ToString failed: {ex.Message}>";
        }
    }

    private static string ContextOf(object context) =>
        context is Component component ? $"{component.GetType().Name} on '{component.name}'" : TextOf(context);

    /// <summary>One line per entry: continuation lines of a multi-line message are indented.</summary>
    private static string FormatLine(LogLevel level, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var tag = level == LogLevel.Error ? "ERROR" : "INFO ";
        return $"{stamp} {tag} {message.ReplaceLineEndings("\n    ")}";
    }

    private static void WriteFileLocked(string line)
    {
        if (_file is null)
            return;
        try
        {
            _file.Write(line);
            _file.Write('\n');
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            CloseFileLocked();
            WriteStandardErrorLocked($"DebugDev: log file write failed, file logging stopped: {ex.Message}");
        }
    }

    private static void WriteStandardErrorLocked(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
    }

    private sealed class Sinks
    {
        public Action<LogLevel, string>[] All = [];
    }

    private sealed class SinkRegistration(Sinks sinks, Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                var index = Array.LastIndexOf(sinks.All, sink);
                if (index >= 0)
                    sinks.All = [.. sinks.All[..index], .. sinks.All[(index + 1)..]];
            }
        }
    }
}
