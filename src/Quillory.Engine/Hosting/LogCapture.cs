namespace Quillory.Engine.Hosting;

/// <summary>
/// The log lines a test hears while it runs, errors kept apart from the rest. Lines may come from the threads
/// of work off the loop, so reads hand out copies.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];
    private IDisposable? _subscription;

    /// <summary>
    /// A capture of whatever log <paramref name="subscribe"/> joins it to: it is handed the capture's receiver
    /// (is the line an error, the line) and returns the subscription, which ends when the capture is disposed.
    /// </summary>
    public static LogCapture Hear(Func<Action<bool, string>, IDisposable> subscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        var capture = new LogCapture();
        capture._subscription = subscribe(capture.Add);
        return capture;
    }

    /// <summary>The lines heard that are not errors.</summary>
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

    public void Add(bool isError, string line)
    {
        lock (_gate)
            (isError ? _errors : _lines).Add(line);
    }

    public bool Logged(string line)
    {
        lock (_gate)
            return _lines.Contains(line) || _errors.Contains(line);
    }

    /// <summary>The last lines and errors, for a failure to say what the game was doing.</summary>
    public string Tail(int lines = 30, int errors = 10)
    {
        lock (_gate)
            return "the last lines:\n" + string.Join("\n", _lines.TakeLast(lines).Concat(_errors.TakeLast(errors)));
    }

    public void Dispose() => _subscription?.Dispose();
}
