/*
 * Appends engine messages in call order to one in-memory list that both views read live.
 */
namespace Quillory.Engine.Hosting;

/// <summary>Keeps every log line, for tests to read.</summary>
public sealed class RecordingEngineLog : IEngineLog
{
    /// <summary>
    /// Only ever appended to, so HeadlessHost can skip the entries it has checked by count.
    /// </summary>
    private readonly List<EngineLogEntry> _entries = [];

    public IReadOnlyList<EngineLogEntry> Entries => _entries;

    /// <summary>
    /// Filtered anew on each enumeration, by level alone, so errors without an exception are
    /// included.
    /// </summary>
    public IEnumerable<EngineLogEntry> Errors => _entries.Where(e => e.Level == EngineLogLevel.Error);

    public void Info(string message) => _entries.Add(new(EngineLogLevel.Info, message, null));

    public void Warning(string message) => _entries.Add(new(EngineLogLevel.Warning, message, null));

    public void Error(string message, Exception? exception = null) => _entries.Add(new(EngineLogLevel.Error, message, exception));
}
