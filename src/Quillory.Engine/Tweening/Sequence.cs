namespace Quillory.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween.
/// A tween added here leaves its runner; the sequence drives it from then on.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private readonly Action<Exception> _onError;
    private double _duration;
    private double _lastAppendStart;
    private long _cycle;

    internal Sequence(Action<Exception> onError)
        : base(onError)
    {
        _onError = onError;
    }

    public override float Duration => (float)_duration;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _duration;
        return Place(_duration, tween);
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween) => Place(_lastAppendStart, tween);

    /// <summary>Adds a tween that starts <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        return Place(time, tween);
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        EnsureConfigurable();
        _duration += seconds;
        return this;
    }

    /// <summary>Adds a call after everything so far.</summary>
    public Sequence AppendCallback(Action callback) => Place(_duration, new CallbackTween(callback, _onError));

    /// <summary>Adds a call <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        return Place(time, new CallbackTween(callback, _onError));
    }

    private protected override void CheckLoopType(LoopType loopType)
    {
        if (loopType != LoopType.Restart)
            throw new NotSupportedException("A sequence loops by restarting only.");
    }

    private protected override bool Begin() => true;

    private protected override void Evaluate(long cycle, double time)
    {
        while (_cycle < cycle)
        {
            MoveTo(_duration);
            _cycle++;
            for (var i = _entries.Count - 1; i >= 0; i--)
                _entries[i].Tween.Rewind();
        }
        MoveTo(time);
    }

    private protected override void OnRewind(bool wasStarted)
    {
        _cycle = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween.Rewind();
    }

    private Sequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureConfigurable();
        if (ReferenceEquals(tween, this))
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        tween.MarkNested();
        var entry = new Entry(start, tween.Span, tween);
        _entries.Add(entry);
        _duration = Math.Max(_duration, start + entry.Span);
        return this;
    }

    private void MoveTo(double time)
    {
        var atEnd = time + TimeEpsilon >= _duration;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (time + TimeEpsilon < entry.Start)
                continue;
            var local = Math.Max(0, time - entry.Start);
            if (atEnd || local + TimeEpsilon >= entry.Span)
                local = entry.Span;
            var tween = entry.Tween;
            if (local > tween.Position || !tween.HasStarted)
                tween.AdvanceTo(local);
        }
    }

    private readonly record struct Entry(double Start, double Span, Tween Tween);
}
