using Orlix;

namespace Quillory.Game.Tests.Support;

/// <summary>
/// The development log's lines while it is alive, kept apart by level. Lines may arrive from the cloud
/// client's threads, so reads hand out copies.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];
    private readonly IDisposable _sink;

    public LogCapture() =>
        _sink = DebugDev.AddSink((level, message) =>
        {
            lock (_gate)
                (level == LogLevel.Error ? _errors : _lines).Add(message);
        });

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
                return [.. _lines];
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_gate)
                return [.. _errors];
        }
    }

    public void Dispose() => _sink.Dispose();
}
