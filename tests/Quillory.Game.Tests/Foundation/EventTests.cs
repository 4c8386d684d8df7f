/*
 * Pins down the rules of the typed events: listeners are kept per event type, run in registration
 * order, and an event object fires only once. Tests register through Register, which pairs each
 * registration with an undo step that Dispose runs, so that no listener stays behind for another
 * test. Listeners made by OnCard append "label:card" to _calls, and most checks compare that list
 * to see who ran and in what order. Later tests cover changes made during a firing, failing
 * listeners and registration from many threads.
 */
using EventCallbacks;
using Quillory.Engine.Hosting;

namespace Quillory.Game.Tests.Foundation;

public sealed class EventTests : IDisposable
{
    private readonly List<Action> _cleanup = [];
    private readonly List<string> _calls = [];

    /// <summary>
    /// Some listeners are already gone by now because a test removed them; that is harmless, as
    /// unregistering an absent listener does nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var undo in _cleanup)
            undo();
    }

    private Event<CardCompleteEvent>.EventListener OnCard(string label)
    {
        // Each call to OnCard captures its own label and so returns a delegate equal to no other.
        // A test that wants to unregister or repeat a listener must keep the returned one.
        void Listener(CardCompleteEvent e) => _calls.Add($"{label}:{e.Card.cardName}");
        return Listener;
    }

    private void Register<T>(Event<T>.EventListener listener)
        where T : Event<T>
    {
        Event<T>.RegisterListener(listener);
        _cleanup.Add(() => Event<T>.UnregisterListener(listener));
    }

    private static CardCompleteEvent Card(string name) => new(new Card_new { cardName = name });

    [Fact]
    public void Firing_with_no_listeners_marks_the_event_fired()
    {
        var e = new WalletAmountsChangedWithoutDelegateEvent(10, 1.5f);

        e.FireEvent();

        Assert.True(e.hasFired);
    }

    [Fact]
    public void Listeners_get_the_event_in_registration_order()
    {
        Register(OnCard("a"));
        Register(OnCard("b"));

        Card("c1").FireEvent();

        Assert.Equal(["a:c1", "b:c1"], _calls);
    }

    [Fact]
    public void A_second_firing_of_the_same_object_is_refused_and_calls_no_listener()
    {
        Register(OnCard("a"));
        var e = Card("c1");
        e.FireEvent();
        // Drops the entry from the first firing, so the final check sees only what the refused one
        // did.
        _calls.Clear();

        var refusal = Assert.Throws<InvalidOperationException>(e.FireEvent);

        Assert.Equal("This event has already fired, to prevent infinite loops you can't refire an event", refusal.Message);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_listener_registered_twice_runs_twice_and_one_unregistration_removes_one()
    {
        var listener = OnCard("a");
        Register(listener);
        Register(listener);

        Card("c1").FireEvent();
        // Two registrations give two calls for c1, and one removal leaves one call for c2. The
        // third removal finds nothing and must not throw, and c3 is heard by nobody.
        Event<CardCompleteEvent>.UnregisterListener(listener);
        Card("c2").FireEvent();
        Event<CardCompleteEvent>.UnregisterListener(listener);
        Event<CardCompleteEvent>.UnregisterListener(listener);
        Card("c3").FireEvent();

        Assert.Equal(["a:c1", "a:c1", "a:c2"], _calls);
    }

    [Fact]
    public void Unregistration_removes_the_most_recent_registration()
    {
        var a = OnCard("a");
        Register(a);
        Register(OnCard("b"));
        Register(a);

        // The list a, b, a becomes a, b. Removing the oldest entry instead would leave b, a and
        // reverse the calls.
        Event<CardCompleteEvent>.UnregisterListener(a);
        Card("c1").FireEvent();

        Assert.Equal(["a:c1", "b:c1"], _calls);
    }

    [Fact]
    public void Each_event_type_has_its_own_listeners()
    {
        var wallet = new List<(int, float)>();
        var doubled = new List<(int, float)>();
        Register(OnCard("card"));
        Register<WalletAmountsChangedEvent>(e => wallet.Add((e.tokens, e.money)));
        Register<WalletAmountsChangedEventWithDoubleDisplayValue>(e => doubled.Add((e.tokens, e.money)));

        new WalletAmountsChangedEvent(1500, 2.5f).FireEvent();
        // Neither the card listener nor the one for the doubled wallet event may hear a plain
        // wallet event.
        Assert.Empty(_calls);
        Assert.Empty(doubled);

        Card("c1").FireEvent();
        Assert.Equal([(1500, 2.5f)], wallet);
        Assert.Equal(["card:c1"], _calls);
    }

    [Fact]
    public void Changes_made_during_a_firing_count_from_the_next_firing()
    {
        // Declared before it is assigned because the lambda has to name itself in order to
        // unregister.
        Event<CardCompleteEvent>.EventListener? self = null;
        var late = OnCard("late");
        self = e =>
        {
            _calls.Add("self:" + e.Card.cardName);
            Event<CardCompleteEvent>.UnregisterListener(self!);
            Register(late);
        };
        Register(self);
        Register(OnCard("after"));

        // During c1 the list is self, after: "after" still runs although "self" has left, and
        // "late" has to wait. During c2 the list is after, late.
        Card("c1").FireEvent();
        Card("c2").FireEvent();

        Assert.Equal(["self:c1", "after:c1", "after:c2", "late:c2"], _calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        using var sink = DebugDev.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
                errors.Add(text);
        });
        // Registered first, so "b" is reached only if the exception is caught between listeners.
        Register<CardCompleteEvent>(_ => throw new InvalidOperationException("boom"));
        Register(OnCard("b"));

        Card("c1").FireEvent();

        Assert.Equal(["b:c1"], _calls);
        Assert.Contains("boom", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Concurrent_registrations_are_never_lost()
    {
        // The listener lists are the world's: registering threads and the firing one share this host's world.
        using var host = new HeadlessHost();
        var count = 0;
        // These delegates share one method and one captured counter, so they are equal to each
        // other, and each undo step removes one of the equal entries.
        var listeners = Enumerable.Range(0, 400)
            .Select(_ => new Event<WalletAmountsChangedEvent>.EventListener(_ => Interlocked.Increment(ref count)))
            .ToArray();
        // The undo steps are added on this one thread; calling Register in the parallel loop would
        // change the plain _cleanup list from several threads at once.
        foreach (var listener in listeners)
            _cleanup.Add(() => Event<WalletAmountsChangedEvent>.UnregisterListener(listener));

        Parallel.ForEach(listeners, Event<WalletAmountsChangedEvent>.RegisterListener);
        new WalletAmountsChangedEvent(0, 0f).FireEvent();

        // A registration overwritten by a competing thread would leave the count below 400.
        Assert.Equal(400, count);
    }
}
