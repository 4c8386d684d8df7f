namespace Quillory.Engine;

/// <summary>What a copy made by Instantiate can ask about the copy it belongs to.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<EngineObject, EngineObject> _map;

    internal CloneContext(Component original, Dictionary<EngineObject, EngineObject> map)
    {
        this.original = original;
        _map = map;
    }

    /// <summary>The component this one was copied from.</summary>
    public Component original { get; }

    /// <summary>The copy of target when it lies inside the copied tree, else target itself.</summary>
    public T? Remap<T>(T? target) where T : EngineObject =>
        target is not null && _map.TryGetValue(target, out var copy) ? (T)copy : target;
}
