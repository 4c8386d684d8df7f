using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tweening;

/// <summary>Steps a world's tweens once per frame by the frame's scaled and unscaled time.</summary>
internal sealed class TweenSystem(TweenRunner runner) : IFrameSystem
{
    public void Tick(FrameClock clock) => runner.Update(clock.deltaTime, clock.unscaledDeltaTime);
}
