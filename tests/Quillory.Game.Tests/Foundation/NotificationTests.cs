/*
 * Checks the parameterless Notification: the order of its handlers, removal, changes made during a
 * raise, failures and clearing. xUnit creates a new instance of the class for each test, so the
 * notification and the _calls list start empty and need no cleanup.
 */
namespace Quillory.Game.Tests.Foundation;

public sealed class NotificationTests
{
    private readonly Notification _notification = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void Remove_takes_out_the_most_recent_addition_only()
    {
        void A() => _calls.Add("a");
        _notification.Add(A);
        _notification.Add(() => _calls.Add("b"));
        _notification.Add(A);

        // Each use of A makes a new delegate, but delegates with the same method and target are
        // equal, so the last A is found and a, b, a becomes a, b.
        _notification.Remove(A);
        // This lambda matches no handler, so the removal must change nothing.
        _notification.Remove(() => _calls.Add("never added"));
        _notification.Raise();

        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Handlers_added_or_removed_while_raising_count_from_the_next_raise()
    {
        void Late() => _calls.Add("late");
        void Self()
        {
            _calls.Add("self");
            _notification.Remove(Self);
            _notification.Add(Late);
        }
        _notification.Add(Self);
        _notification.Add(() => _calls.Add("after"));

        // The first raise runs self, after; the second runs after, late, because the changes made
        // by Self only count from then on.
        _notification.Raise();
        _notification.Raise();

        Assert.Equal(["self", "after", "after", "late"], _calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_still_run()
    {
        var errors = new List<string>();
        using var sink = DebugDev.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        });
        // Added first, so "b" runs only if the failure does not stop the raise.
        _notification.Add(() => throw new InvalidOperationException("broken handler"));
        _notification.Add(() => _calls.Add("b"));

        _notification.Raise();

        Assert.Equal(["b"], _calls);
        Assert.Contains("broken handler", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Clear_removes_every_handler()
    {
        _notification.Add(() => _calls.Add("a"));

        _notification.Clear();
        _notification.Raise();

        Assert.Empty(_calls);
    }
}
