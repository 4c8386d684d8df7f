namespace Quillory.Engine.Tweening;

/// <summary>A tween of one value reached through a getter and a setter, from its start to its end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly ITweenMath<T> _math;
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;
    private bool _relative;
    private bool _captured;
    private Ease _ease = Ease.Linear;
    private AnimationCurve? _curve;

    internal ValueTween(ITweenMath<T> math, Func<T> getter, Action<T> setter, T end, float duration, bool relative, Action<Exception> onError)
        : base(onError)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _math = math;
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
        _relative = relative;
    }

    public override float Duration => _duration;

    /// <summary>The value the tween starts from; read from the getter when the delay has passed, unless set by <see cref="From"/>.</summary>
    public T StartValue => _start;

    /// <summary>The end value; for a relative tween, the start plus the change once the tween has started.</summary>
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the value the getter gives when the delay has passed.</summary>
    public ValueTween<T> From(T start)
    {
        EnsureConfigurable();
        _start = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public ValueTween<T> SetRelative(bool relative = true)
    {
        EnsureConfigurable();
        _relative = relative;
        return this;
    }

    public ValueTween<T> SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>Eases by an authored curve evaluated at the cycle's progress, 0 to 1.</summary>
    public ValueTween<T> SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        return this;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a getter's or setter's throw kills the tween and is reported, the loop goes on.")]
    private protected override bool Begin()
    {
        // A sequence replaying this tween reuses the values of its first run, so relative moves do not drift.
        if (_captured)
            return true;
        try
        {
            if (!_hasFrom)
                _start = _getter();
        }
        catch (Exception exception)
        {
            Fail(exception);
            return false;
        }
        if (_relative)
            _end = _math.Add(_start, _end);
        _captured = true;
        return true;
    }

    private protected override void Evaluate(long cycle, double time)
    {
        var progress = _duration > 0 ? (float)(time / _duration) : 1f;
        if (LoopType == LoopType.PingPong && cycle % 2 == 1)
            progress = 1f - progress;
        var eased = _curve?.Evaluate(progress) ?? Easing.Evaluate(_ease, progress);
        if (LoopType == LoopType.Incremental)
            eased += cycle;
        Set(_math.Lerp(_start, _end, eased));
    }

    private protected override void OnRewind(bool wasStarted)
    {
        if (wasStarted)
            Set(_start);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a getter's or setter's throw kills the tween and is reported, the loop goes on.")]
    private void Set(T value)
    {
        try
        {
            _setter(value);
        }
        catch (Exception exception)
        {
            Fail(exception);
        }
    }
}
