using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Tweening;

/// <summary>
/// The tween runner the screens animate with: one per world (and gone with it), stepped each frame as a frame system.
/// Every screen tween is made through <see cref="For"/>, so this is the one place to change when the
/// world owns a runner of its own.
/// </summary>
public sealed class ScreenTweens : IFrameSystem
{
    private static readonly WorldLocal<ScreenTweens?> Runners = new();

    private readonly FrameClock _clock;
    private int _steppedFrame;

    private ScreenTweens(EngineWorld world)
    {
        _clock = world.Time;
        // Made between frames, the next step lies wholly ahead; made during a frame (an Update, a click),
        // this frame's step is still to come.
        var inFrame = SynchronizationContext.Current == world.Dispatcher.SynchronizationContext;
        _steppedFrame = inFrame ? -1 : _clock.frameCount;
        Runner = new TweenRunner(e => world.Log.Error("Exception in a screen tween", e));
    }

    public TweenRunner Runner { get; }

    public static ScreenTweens For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Runners[world] is { } made)
            return made;
        var tweens = new ScreenTweens(world);
        world.AddSystem(tweens);
        return Runners[world] = tweens;
    }

    /// <summary>
    /// A tween made earlier in this frame would be stepped later in the same frame by time that passed
    /// before it existed, and so end a frame early; starting it with this delay absorbs that step.
    /// </summary>
    public float StartDelay(bool unscaled)
    {
        if (_steppedFrame == _clock.frameCount)
            return 0f;
        return unscaled ? _clock.unscaledDeltaTime : _clock.deltaTime;
    }

    public void Tick(FrameClock clock)
    {
        _steppedFrame = clock.frameCount;
        Runner.Update(clock.deltaTime, clock.unscaledDeltaTime);
    }
}
