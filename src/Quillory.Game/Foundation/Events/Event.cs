using Quillory.Engine.Hosting;

namespace EventCallbacks;

/// <summary>
/// A game-wide event: each concrete type <typeparamref name="T"/> keeps its own listener list in each world
/// (see <see cref="WorldLocal{T}"/>). A sender creates one object per piece of news and fires it once;
/// listeners run synchronously in registration order.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Each event type keeps its own listeners, reached as Event<T>.RegisterListener.")]
public abstract class Event<T>
    where T : Event<T>
{
    public const string AlreadyFiredMessage =
        "This event has already fired, to prevent infinite loops you can't refire an event";

    // Immutable arrays swapped atomically: registration never loses a concurrent one and firing needs no lock.
    private static readonly WorldLocal<Listeners> ListenersSlot = new(static () => new Listeners());

    public delegate void EventListener(T info);

    /// <summary>Free text about the event.</summary>
    public string Description { get; set; } = "";

    /// <summary>Set once this object has been fired.</summary>
    public bool hasFired { get; private set; }

    public static void RegisterListener(EventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Swap(current => [.. current, listener]);
    }

    /// <summary>Removes the most recent registration of <paramref name="listener"/>; nothing when it is not registered.</summary>
    public static void UnregisterListener(EventListener listener) =>
        Swap(current =>
        {
            var index = Array.LastIndexOf(current, listener);
            return index < 0 ? current : [.. current[..index], .. current[(index + 1)..]];
        });

    /// <summary>
    /// Calls every listener registered when the firing starts. Firing the same object twice is refused with an
    /// <see cref="InvalidOperationException"/>. A listener that throws is logged and the others still run.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "One listener's throw is logged and the other listeners are still told.")]
    public void FireEvent()
    {
        if (hasFired)
            throw new InvalidOperationException(AlreadyFiredMessage);
        hasFired = true;

        var self = (T)this;
        foreach (var listener in Volatile.Read(ref ListenersSlot.Value.All))
        {
            try
            {
                listener(self);
            }
            catch (Exception ex)
            {
                DebugDev.LogError($"A {typeof(T).Name} listener failed: {ex}");
            }
        }
    }

    private static void Swap(Func<EventListener[], EventListener[]> change)
    {
        var listeners = ListenersSlot.Value;
        while (true)
        {
            var current = Volatile.Read(ref listeners.All);
            var updated = change(current);
            if (ReferenceEquals(updated, current)
                || ReferenceEquals(Interlocked.CompareExchange(ref listeners.All, updated, current), current))
            {
                return;
            }
        }
    }

    private sealed class Listeners
    {
        public EventListener[] All = [];
    }
}
