using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Tweening;

namespace Quillory.App.Gallery;

/// <summary>Steps the gallery's tweens once a frame; stands in until worlds carry a tween runner of their own.</summary>
internal sealed class GalleryTweens : IFrameSystem
{
    public GalleryTweens(IEngineLog log) => Runner = new TweenRunner(e => log.Error("A gallery tween failed", e));

    public TweenRunner Runner { get; }

    public void Tick(FrameClock clock) => Runner.Update(clock.deltaTime, clock.unscaledDeltaTime);
}
