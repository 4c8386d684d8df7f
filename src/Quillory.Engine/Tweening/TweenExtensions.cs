namespace Quillory.Engine.Tweening;

/// <summary>Fluent settings shared by every kind of tween; each returns the tween itself.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before the first cycle; nothing is read or written meanwhile.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.AssignDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1 forever, 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.AssignLoops(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, runs on real time, so it keeps going while the game is paused or slowed.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.AssignUnscaled(unscaled);
        return tween;
    }

    /// <summary>The object the tween animates, for <see cref="TweenRunner.Kill(object, bool)"/> by target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>A caller's handle, for <see cref="TweenRunner.Kill(object, bool)"/> by id.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.AssignId(id);
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the tween begins.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.AssignOnStart(action);
        return tween;
    }

    /// <summary>Runs after every step that changed the target.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.AssignOnUpdate(action);
        return tween;
    }

    /// <summary>Runs once, when the last cycle ends or the tween is killed with completion.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.AssignOnComplete(action);
        return tween;
    }
}
