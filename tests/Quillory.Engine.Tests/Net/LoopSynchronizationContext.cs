using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Net;

/// <summary>The loop's synchronization context: awaits on the loop resume through the queue.</summary>
public sealed class LoopSynchronizationContext(LoopQueue loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}
