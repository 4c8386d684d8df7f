using System.Runtime.ExceptionServices;

namespace Quillory.App;

/// <summary>
/// Start-up work run on a thread of its own while the main thread opens the window; <see cref="Join"/> hands its
/// result (or its exception) to the thread that needs it.
/// </summary>
internal sealed class StartedBeside<T>
    where T : class
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _error;

    public StartedBeside(string name, Func<T> work)
    {
        _thread = new Thread(() => Run(work)) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Waits for the work; any number of times.</summary>
    public T Join()
    {
        _thread.Join();
        _error?.Throw();
        return _result!;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever failed is rethrown on the joining thread.")]
    private void Run(Func<T> work)
    {
        try
        {
            _result = work();
        }
        catch (Exception error)
        {
            _error = ExceptionDispatchInfo.Capture(error);
        }
    }
}
