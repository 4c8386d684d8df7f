namespace Quillory.Engine.Tweening;

/// <summary>
/// A timed animation owned by a <see cref="TweenRunner"/> or nested in a <see cref="Sequence"/>:
/// a delay, then one or more cycles of <see cref="Duration"/> seconds, with start, update and completion callbacks.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack when comparing accumulated frame times with authored times, so 3 × 0.1 s finishes a 0.3 s tween.</summary>
    internal const double TimeEpsilon = 1e-6;

    private readonly Action<Exception> _onError;
    private TweenState _state = TweenState.Active;
    private double _position;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(Action<Exception> onError)
    {
        _onError = onError;
    }

    /// <summary>Seconds of one cycle.</summary>
    public abstract float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    public object? Target { get; private set; }

    public object? Id { get; private set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => _state == TweenState.Active;

    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>The delay has passed and the tween has begun changing its target.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds this tween has run, its delay included.</summary>
    public float Elapsed => (float)_position;

    internal double Position => _position;

    /// <summary>Part of a sequence, which drives it from then on.</summary>
    public bool IsNested { get; private set; }

    /// <summary>Seconds from the start to the end of the last cycle, delay included; infinite for endless loops.</summary>
    internal double Span => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion action.</summary>
    /// <remarks>An endless loop completes at the end of its current cycle.</remarks>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (!complete || TargetIsGone)
        {
            _state = TweenState.Killed;
            return;
        }
        if (!EnsureStarted())
            return;
        var duration = (double)Duration;
        var cycle = Loops > 0 ? Loops - 1 : CurrentCycle(duration);
        _state = TweenState.Completed;
        Evaluate(cycle, duration);
        if (IsComplete)
            Invoke(_onComplete);
    }

    internal void AssignDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        EnsureConfigurable();
        Delay = seconds;
    }

    internal void AssignLoops(int loops, LoopType loopType)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        EnsureConfigurable();
        CheckLoopType(loopType);
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void AssignUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void AssignTarget(object? target) => Target = target;

    internal void AssignId(object? id) => Id = id;

    internal void AssignOnStart(Action? action) => _onStart = action;

    internal void AssignOnUpdate(Action? action) => _onUpdate = action;

    internal void AssignOnComplete(Action? action) => _onComplete = action;

    /// <summary>A destroyed scene object is never written again: its tweens die with it.</summary>
    private bool TargetIsGone => Target is EngineObject { isDestroyed: true };

    internal bool Matches(object targetOrId) => Equals(Target, targetOrId) || Equals(Id, targetOrId);

    internal void Advance(double deltaTime) => AdvanceTo(_position + deltaTime);

    /// <summary>Moves to a position in seconds from the start (delay included) and applies it.</summary>
    internal void AdvanceTo(double position)
    {
        if (!IsActive)
            return;
        if (TargetIsGone)
        {
            _state = TweenState.Killed;
            return;
        }
        _position = position;
        if (_position + TimeEpsilon < Delay)
            return;
        if (!EnsureStarted())
            return;

        var duration = (double)Duration;
        var finished = duration <= 0 || (Loops > 0 && _position + TimeEpsilon >= Span);
        long cycle;
        double time;
        if (finished)
        {
            cycle = Loops > 0 ? Loops - 1 : 0;
            time = duration;
        }
        else
        {
            cycle = CurrentCycle(duration);
            time = Math.Clamp(_position - Delay - cycle * duration, 0, duration);
        }

        Evaluate(cycle, time);
        if (!IsActive)
            return;
        Invoke(_onUpdate);
        if (finished && IsActive)
        {
            _state = TweenState.Completed;
            Invoke(_onComplete);
        }
    }

    /// <summary>Back to the start for a sequence's next cycle, putting the target back to its start value.</summary>
    internal void Rewind()
    {
        if (_state == TweenState.Killed)
            return;
        var wasStarted = HasStarted;
        _state = TweenState.Active;
        _position = 0;
        HasStarted = false;
        OnRewind(wasStarted);
    }

    internal void MarkNested()
    {
        if (IsNested || HasStarted || _position > 0 || !IsActive)
            throw new InvalidOperationException("Only a fresh tween that is not in a sequence yet can be added to one.");
        if (Loops < 0)
            throw new ArgumentException("A tween that loops forever cannot be part of a sequence.");
        IsNested = true;
    }

    /// <summary>Called once when the delay has passed; false when the tween could not begin (it is killed then).</summary>
    private protected abstract bool Begin();

    /// <summary>Applies the tween at <paramref name="time"/> seconds into cycle <paramref name="cycle"/>.</summary>
    private protected abstract void Evaluate(long cycle, double time);

    private protected virtual void OnRewind(bool wasStarted)
    {
    }

    private protected virtual void CheckLoopType(LoopType loopType)
    {
    }

    private protected void EnsureConfigurable()
    {
        if (HasStarted || IsNested)
            throw new InvalidOperationException("A tween's timing is fixed once it has started or joined a sequence.");
    }

    private protected void Fail(Exception exception)
    {
        _state = TweenState.Killed;
        _onError(exception);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A guard: a callback's throw kills the tween and is reported, the loop goes on.")]
    private protected void Invoke(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception exception)
        {
            _onError(exception);
        }
    }

    private bool EnsureStarted()
    {
        if (HasStarted)
            return true;
        HasStarted = true;
        if (!Begin())
            return false;
        Invoke(_onStart);
        return IsActive;
    }

    private long CurrentCycle(double duration)
    {
        if (duration <= 0)
            return 0;
        var cycle = (long)Math.Floor((_position - Delay + TimeEpsilon) / duration);
        if (cycle < 0)
            return 0;
        return Loops > 0 ? Math.Min(cycle, Loops - 1) : cycle;
    }

    private enum TweenState
    {
        Active,
        Completed,
        Killed,
    }
}
