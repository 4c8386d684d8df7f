/*
 * Tests the frame pacer's blocking wait: it must return true once per tick and false after
 * disposal. Because the wait blocks its thread, the tests run it through Task.Run and watch the
 * task from outside. The first test drives ticks by hand through a fake time provider, so no real
 * timer decides the outcome. The second uses a one-hour period, so that disposal, not a tick, ends
 * the wait.
 */
using Quillory.Engine.Hosting;

namespace Quillory.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1.0 / 60.0);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Used up in full whenever a wait is rightly still blocked, whereas Patience runs out only in
    /// a failing test.
    /// </summary>
    private static readonly TimeSpan Glance = TimeSpan.FromMilliseconds(50);

    [Fact]
    public async Task A_wait_returns_at_the_next_tick_and_ticks_missed_meanwhile_count_once()
    {
        var clock = new HandTimers();
        using var pacer = new FramePacer(Period, clock);
        var first = Task.Run(pacer.WaitForNextTick);
        Assert.False(await Ends(first, Glance), "no tick yet");
        clock.Tick();
        Assert.True(await first.WaitAsync(Patience));

        // Three ticks arrive with nobody waiting: the next wait returns at once, and the one after
        // it blocks until a fourth tick.
        clock.Tick();
        clock.Tick();
        clock.Tick();
        Assert.True(pacer.WaitForNextTick(), "a tick that came while busy is kept");
        var next = Task.Run(pacer.WaitForNextTick);
        Assert.False(await Ends(next, Glance), "the others are not made up");
        clock.Tick();
        Assert.True(await next.WaitAsync(Patience));
    }

    [Fact]
    public async Task Disposing_releases_a_waiting_loop()
    {
        var pacer = new FramePacer(TimeSpan.FromHours(1));
        var waiting = Task.Run(pacer.WaitForNextTick);
        pacer.Dispose();
        Assert.False(await waiting.WaitAsync(Patience));
        Assert.False(pacer.WaitForNextTick());
    }

    // Showing that a wait has not returned takes a short look; a pacer that does not block returns well within it.
    private static async Task<bool> Ends(Task task, TimeSpan within) => await Task.WhenAny(task, Task.Delay(within)) == task;

    /// <summary>Timers that fire when the test says so.</summary>
    private sealed class HandTimers : TimeProvider
    {
        private readonly List<TimerCallback> _callbacks = [];

        public void Tick()
        {
            foreach (var callback in _callbacks)
                callback(null);
        }

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // Due time and period are dropped, so the 1/60 s given to the pacer never causes a
            // tick here.
            _callbacks.Add(callback);
            return new Idle();
        }

        private sealed class Idle : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
