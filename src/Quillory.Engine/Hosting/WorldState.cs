namespace Quillory.Engine.Hosting;

/// <summary>
/// The values of every <see cref="WorldLocal{T}"/> for one world, by slot number. Each value sits in its own
/// holder made once, so reading and writing a slot in a steady frame allocates nothing.
/// </summary>
internal sealed class WorldState
{
    // The state of this async flow: the world most recently made, stepped or loaded into on it, or state
    // kept for the next world made on it when game code ran before there was one.
    private static readonly AsyncLocal<WorldState?> Flow = new();
    private static int _slotCount;

    private readonly Lock _gate = new();
    private object?[] _holders = [];
    private volatile bool _ended;

    private WorldState(EngineWorld? world) => World = world;

    public EngineWorld? World { get; private set; }

    /// <summary>This flow's state; with no live world, a detached state the next world made here adopts.</summary>
    public static WorldState Current => Peek() ?? (Flow.Value = new WorldState(null));

    public static EngineWorld? CurrentWorld => Peek()?.World;

    // An ended world's state is never handed out: a dispose inside an awaited method cannot take it off the
    // caller's flow, so it is ignored here instead.
    public static WorldState? Peek() => Flow.Value is { _ended: false } state ? state : null;

    public static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    /// <summary>The state of a new world: what game code bound on this flow before it existed, or an empty one.</summary>
    public static WorldState For(EngineWorld world)
    {
        var state = Peek() is { World: null } detached ? detached : new WorldState(null);
        state.World = world;
        Flow.Value = state;
        return state;
    }

    /// <summary>Makes this the flow's state; writes only on a change, so a steady frame allocates nothing.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(Flow.Value, this))
            Flow.Value = this;
    }

    /// <summary>Drops every value and ends the state, so nothing of an ended world is seen again.</summary>
    public void Clear()
    {
        _ended = true;
        lock (_gate)
            _holders = [];
        if (ReferenceEquals(Flow.Value, this))
            Flow.Value = null;
    }

    public WorldLocal<T>.Holder Box<T>(WorldLocal<T> slot) => TryBox(slot) ?? Add(slot);

    public WorldLocal<T>.Holder? TryBox<T>(WorldLocal<T> slot)
    {
        var holders = Volatile.Read(ref _holders);
        return slot.Index < holders.Length ? holders[slot.Index] as WorldLocal<T>.Holder : null;
    }

    private WorldLocal<T>.Holder Add<T>(WorldLocal<T> slot)
    {
        // Made outside the lock: an initial value may itself read other slots.
        var made = new WorldLocal<T>.Holder(slot.Initial());
        lock (_gate)
        {
            var holders = _holders;
            if (slot.Index < holders.Length && holders[slot.Index] is WorldLocal<T>.Holder held)
                return held;
            holders = slot.Index < holders.Length ? (object?[])holders.Clone() : ResizedFor(holders, slot.Index);
            holders[slot.Index] = made;
            Volatile.Write(ref _holders, holders);
            return made;
        }
    }

    private static object?[] ResizedFor(object?[] holders, int index)
    {
        var resized = new object?[Math.Max(index + 1, Math.Max(8, holders.Length * 2))];
        holders.CopyTo(resized, 0);
        return resized;
    }
}
