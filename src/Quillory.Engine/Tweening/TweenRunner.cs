using System.Numerics;

namespace Quillory.Engine.Tweening;

/// <summary>
/// Owns and steps the active tweens of one world. The frame loop calls <see cref="Update"/> once per frame;
/// tweens created during an update begin on the next one.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly Action<Exception> _onError;
    private bool _updating;

    /// <param name="onError">Receives what a tween's callback, getter or setter threw; the runner carries on.</param>
    public TweenRunner(Action<Exception> onError)
    {
        ArgumentNullException.ThrowIfNull(onError);
        _onError = onError;
    }

    /// <summary>Tweens still running (not completed, killed or moved into a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (IsRunHere(_tweens[i]))
                    count++;
            }
            return count;
        }
    }

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(FloatMath.Instance, getter, setter, end, duration, relative: false, _onError));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(Vector2Math.Instance, getter, setter, end, duration, relative: false, _onError));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(Vector3Math.Instance, getter, setter, end, duration, relative: false, _onError));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(ColorMath.Instance, getter, setter, end, duration, relative: false, _onError));

    /// <summary>Tweens by <paramref name="change"/> from the value the getter gives when the tween begins.</summary>
    public ValueTween<float> By(Func<float> getter, Action<float> setter, float change, float duration) =>
        Add(new ValueTween<float>(FloatMath.Instance, getter, setter, change, duration, relative: true, _onError));

    public ValueTween<Vector2> By(Func<Vector2> getter, Action<Vector2> setter, Vector2 change, float duration) =>
        Add(new ValueTween<Vector2>(Vector2Math.Instance, getter, setter, change, duration, relative: true, _onError));

    public ValueTween<Vector3> By(Func<Vector3> getter, Action<Vector3> setter, Vector3 change, float duration) =>
        Add(new ValueTween<Vector3>(Vector3Math.Instance, getter, setter, change, duration, relative: true, _onError));

    public ValueTween<Color> By(Func<Color> getter, Action<Color> setter, Color change, float duration) =>
        Add(new ValueTween<Color>(ColorMath.Instance, getter, setter, change, duration, relative: true, _onError));

    /// <summary>An empty sequence, run by this runner; fill it before the next update.</summary>
    public Sequence Sequence() => Add(new Sequence(_onError));

    /// <summary>Steps every running tween by the scaled or the real frame time, as each tween asks.</summary>
    /// <remarks>A tween whose time does not advance (time scale 0 for a scaled tween) stays exactly where it is.</remarks>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
            throw new InvalidOperationException("TweenRunner.Update is already running.");
        _updating = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!IsRunHere(tween))
                    continue;
                var step = tween.IsUnscaled ? unscaledDeltaTime : deltaTime;
                if (step > 0f)
                    tween.Advance(step);
            }
        }
        finally
        {
            _updating = false;
            RemoveFinished();
        }
    }

    /// <summary>Kills every running tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsRunHere(tween) && tween.Matches(targetOrId))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (IsRunHere(_tweens[i]))
                _tweens[i].Kill(complete);
        }
    }

    /// <summary>True while a running tween has <paramref name="targetOrId"/> as its target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (IsRunHere(_tweens[i]) && _tweens[i].Matches(targetOrId))
                return true;
        }
        return false;
    }

    private static bool IsRunHere(Tween tween) => tween.IsActive && !tween.IsNested;

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (IsRunHere(tween))
                _tweens[kept++] = tween;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
