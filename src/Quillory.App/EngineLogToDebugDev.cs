using Quillory.Engine.Hosting;

namespace Quillory.App;

/// <summary>Sends the engine's log lines to the development log, counting the exceptions game code threw.</summary>
public sealed class EngineLogToDebugDev : IEngineLog
{
    private int _failures;

    /// <summary>Errors that carried an exception: a hook, coroutine, tween or handler that threw.</summary>
    public int Failures => _failures;

    public void Info(string message) => DebugDev.Log($"[engine] {message}");

    public void Warning(string message) => DebugDev.Log($"[engine] warning: {message}");

    public void Error(string message, Exception? exception = null)
    {
        if (exception is null)
        {
            DebugDev.LogError($"[engine] {message}");
            return;
        }
        Interlocked.Increment(ref _failures);
        DebugDev.LogError($"[engine] {message}\n{exception}");
    }
}
