namespace Quillory.Engine.Hosting;

/// <summary>Where the engine reports what went wrong in game code without stopping the frame loop.</summary>
public interface IEngineLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message, Exception? exception = null);
}

/// <summary>Writes engine log lines to standard error.</summary>
public sealed class ConsoleEngineLog : IEngineLog
{
    public void Info(string message) => Console.Error.WriteLine($"[engine] {message}");

    public void Warning(string message) => Console.Error.WriteLine($"[engine] warning: {message}");

    public void Error(string message, Exception? exception = null) =>
        Console.Error.WriteLine(exception is null ? $"[engine] error: {message}" : $"[engine] error: {message}\n{exception}");
}

/// <summary>Keeps every log line, for tests to read.</summary>
public sealed class RecordingEngineLog : IEngineLog
{
    private readonly List<EngineLogEntry> _entries = [];

    public IReadOnlyList<EngineLogEntry> Entries => _entries;

    public IEnumerable<EngineLogEntry> Errors => _entries.Where(e => e.Level == EngineLogLevel.Error);

    public void Info(string message) => _entries.Add(new(EngineLogLevel.Info, message, null));

    public void Warning(string message) => _entries.Add(new(EngineLogLevel.Warning, message, null));

    public void Error(string message, Exception? exception = null) => _entries.Add(new(EngineLogLevel.Error, message, exception));
}

public enum EngineLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One recorded log line.</summary>
public sealed record EngineLogEntry(EngineLogLevel Level, string Message, Exception? Exception);
