namespace Quillory.Engine.Hosting;

/// <summary>A per-frame service (tween runner, settings flush timer) run after coroutines, before late update.</summary>
public interface IFrameSystem
{
    void Tick(FrameClock clock);
}
