namespace Quillory.Engine.Hosting;

/// <summary>
/// A frame loop for benchmarks that asks a window host for reference frames: when <see cref="BareFrameNext"/> is true
/// after a step, the host skips the loop's render and draws one full-screen texture straight to the window with the
/// graphics library itself, none of the engine's drawing path on the way.
/// </summary>
public interface IBareFrameRequests
{
    bool BareFrameNext { get; }
}
