using System.Runtime.CompilerServices;

namespace Quillory.Engine.Hosting;

/// <summary>
/// An asynchronous start of something that owns a world (a test fixture around a host), awaited like a task.
/// What an awaited method makes current on its own flow is gone when it returns, so the awaiter makes the
/// started thing's world <see cref="EngineWorld.Current"/> on the awaiting flow as it hands the result back.
/// </summary>
public readonly struct WorldTask<T>(Task<T> start, Func<T, EngineWorld> worldOf)
{
    public Awaiter GetAwaiter() => new(start.GetAwaiter(), worldOf);

    /// <summary>The start as a plain task, without making its world current.</summary>
    public Task<T> AsTask() => start;

    public readonly struct Awaiter(TaskAwaiter<T> inner, Func<T, EngineWorld> worldOf) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => inner.IsCompleted;

        public void OnCompleted(Action continuation) => inner.OnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation) => inner.UnsafeOnCompleted(continuation);

        /// <summary>Runs on the awaiting flow, so the world made current here stays current there.</summary>
        public T GetResult()
        {
            // The awaiter's own end: the compiler calls it once the task is complete, so it never blocks.
#pragma warning disable RS0030
            var result = inner.GetResult();
#pragma warning restore RS0030
            worldOf(result).MakeCurrent();
            return result;
        }
    }
}
