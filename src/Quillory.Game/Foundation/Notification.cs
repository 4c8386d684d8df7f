/// <summary>
/// A list of handlers without arguments, raised in the order they were added. Raising with no handler does
/// nothing; a handler that throws is logged and the rest still run.
/// </summary>
public sealed class Notification
{
    private Action[] _handlers = [];

    public void Add(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers = [.. _handlers, handler];
    }

    /// <summary>Removes the most recent addition of <paramref name="handler"/>; nothing when it was never added.</summary>
    public void Remove(Action handler)
    {
        var index = Array.LastIndexOf(_handlers, handler);
        if (index >= 0)
            _handlers = [.. _handlers[..index], .. _handlers[(index + 1)..]];
    }

    /// <summary>Removes every handler (the owner does this when it is destroyed).</summary>
    public void Clear() => _handlers = [];

    /// <summary>Calls the handlers present when raising starts; additions and removals made meanwhile count from the next raise.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "One handler's throw is logged and the other handlers are still told.")]
    public void Raise()
    {
        foreach (var handler in _handlers)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                DebugDev.LogError($"A notification handler failed: {ex}");
            }
        }
    }
}
