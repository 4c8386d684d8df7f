namespace Quillory.Engine.Hosting;

/// <summary>
/// A static slot whose value belongs to the current world (<see cref="EngineWorld.Current"/>): game code keeps
/// its static accessors (an instance, a completion flag, a handler list) and each world, and so each test host,
/// sees its own value, made from the initial value on first use and dropped when the world is disposed.
/// Declare it as a static readonly field and forward the accessor to <see cref="Value"/>.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T>? _initial;

    public WorldLocal() => Index = WorldState.NewSlot();

    /// <summary>A slot that starts each world with a fresh value from <paramref name="initial"/> (a new list, a default text).</summary>
    public WorldLocal(Func<T> initial)
        : this()
    {
        ArgumentNullException.ThrowIfNull(initial);
        _initial = initial;
    }

    internal int Index { get; }

    /// <summary>The current world's value; assigning replaces it for that world only.</summary>
    public T Value
    {
        get => WorldState.Current.Box(this).Value;
        set => WorldState.Current.Box(this).Value = value;
    }

    /// <summary>The value of <paramref name="world"/>, whichever world is current, for code handed its world.</summary>
    public T this[EngineWorld world]
    {
        get => StateOf(world).Box(this).Value;
        set => StateOf(world).Box(this).Value = value;
    }

    /// <summary>The current world's value when one was made, without making one (for readers on any thread).</summary>
    public bool TryGetValue(out T value)
    {
        if (WorldState.Peek() is { } state && state.TryBox(this) is { } held)
        {
            value = held.Value;
            return true;
        }
        value = default!;
        return false;
    }

    private static WorldState StateOf(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.State;
    }

    internal T Initial() => _initial is null ? default! : _initial();

    internal sealed class Holder(T value)
    {
        public T Value = value;
    }
}
