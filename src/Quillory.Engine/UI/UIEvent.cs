namespace Quillory.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a button's onClick). Listeners run in the order added;
/// a copy made by Instantiate gets its own list holding the same listeners.
/// </summary>
public class UIEvent : ICopyOnInstantiate
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added registration of listener.</summary>
    public void RemoveListener(Action listener)
    {
        var index = _listeners.LastIndexOf(listener);
        if (index >= 0)
            _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Hands every listener, in order, to <paramref name="target"/> and keeps none.</summary>
    public void MoveListenersTo(UIEvent target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target._listeners.AddRange(_listeners);
        _listeners.Clear();
    }

    /// <summary>Calls every listener registered when the call began.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
            listener();
    }

    public object CopyForInstantiate(CloneContext context)
    {
        var copy = new UIEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}

/// <summary>A listener list that passes a value (a toggle's state, a slider's value).</summary>
public class UIEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var index = _listeners.LastIndexOf(listener);
        if (index >= 0)
            _listeners.RemoveAt(index);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
            listener(value);
    }

    public object CopyForInstantiate(CloneContext context)
    {
        var copy = new UIEvent<T>();
        copy._listeners.AddRange(_listeners);
        return copy;
    }
}
