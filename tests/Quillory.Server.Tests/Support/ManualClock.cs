using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Quillory.Server.Tests.Support;

/// <summary>
/// A clock the test moves by hand, so expiry and waits are shown without waiting: the time of day and the
/// timers (a rule that waits wakes once the test advances past its wait) are manual; timestamps stay the
/// machine's, since no rule measures with them.
/// </summary>
public sealed class ManualClock(DateTimeOffset start) : FakeTimeProvider(start)
{
    private long _backTicks;
    private TaskCompletionSource _nextTimer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the next timer is made: a rule that waits has made one once it is waiting.</summary>
    public Task NextTimer => Volatile.Read(ref _nextTimer).Task;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _backTicks));

    /// <summary>Moves the time of day; forward also runs the timers that fall due. The fake cannot go back, so a step back only moves the time of day.</summary>
    public new void Advance(TimeSpan by)
    {
        if (by >= TimeSpan.Zero)
            base.Advance(by);
        else
            Interlocked.Add(ref _backTicks, by.Ticks);
    }

    public override long GetTimestamp() => Stopwatch.GetTimestamp();

    public override long TimestampFrequency => Stopwatch.Frequency;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = base.CreateTimer(callback, state, dueTime, period);
        Interlocked.Exchange(ref _nextTimer, new(TaskCreationOptions.RunContinuationsAsynchronously)).SetResult();
        return timer;
    }
}
