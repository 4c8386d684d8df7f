using System.Diagnostics.CodeAnalysis;

/// <summary>
/// The game's variables by name, one shared instance each. The app adds the authored variables, calls
/// <see cref="LoadAll"/> at start (after binding the stored settings) and <see cref="UnloadAll"/> at the end.
/// </summary>
public sealed class GameVariables
{
    private readonly Dictionary<string, VarBase> _byName = new(StringComparer.Ordinal);
    private readonly List<VarBase> _inOrder = [];
    private bool _loaded;

    public IReadOnlyList<VarBase> All => _inOrder;

    /// <summary>Registers an authored variable; names are unique across kinds since they are also stored-settings keys.</summary>
    public T Add<T>(T variable)
        where T : VarBase
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (!_byName.TryAdd(variable.name, variable))
            throw new ArgumentException($"A variable named '{variable.name}' already exists.", nameof(variable));
        _inOrder.Add(variable);
        if (_loaded)
            variable.Load();
        return variable;
    }

    public T Get<T>(string name)
        where T : VarBase
    {
        if (!_byName.TryGetValue(name, out var variable))
            throw new KeyNotFoundException($"No variable named '{name}'.");
        return variable as T
            ?? throw new InvalidCastException($"Variable '{name}' is a {variable.GetType().Name}, not a {typeof(T).Name}.");
    }

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? variable)
        where T : VarBase
    {
        variable = _byName.TryGetValue(name, out var found) ? found as T : null;
        return variable is not null;
    }

    public void LoadAll()
    {
        _loaded = true;
        foreach (var variable in _inOrder)
            variable.Load();
    }

    public void UnloadAll()
    {
        _loaded = false;
        foreach (var variable in _inOrder)
            variable.Unload();
    }
}
