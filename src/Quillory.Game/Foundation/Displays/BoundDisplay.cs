using System.Numerics;
using Quillory.Engine;

/// <summary>
/// A display bound to number variables. <see cref="Bind"/> subscribes to a variable's change and doubled-change
/// notifications and calls the handler once at once; every binding ends when the display is deactivated. So a
/// display that binds when created follows changes only until its first deactivation, and one that binds each
/// time it becomes active follows them whenever it is active.
/// </summary>
public abstract class BoundDisplay : Component
{
    private readonly List<(Notification Notification, Action Handler)> _bindings = [];

    /// <summary>
    /// Subscribes <paramref name="onChange"/> to <c>OnChange</c> and <paramref name="onDoubled"/> (or
    /// <paramref name="onChange"/>) to <c>OnChangeDoubled</c>, then calls <paramref name="onChange"/> unless
    /// <paramref name="callNow"/> is off. Without a variable nothing is subscribed.
    /// </summary>
    protected void Bind<T>(NumberVar<T>? variable, Action onChange, Action? onDoubled = null, bool callNow = true)
        where T : struct, INumber<T>
    {
        ArgumentNullException.ThrowIfNull(onChange);
        if (variable is not null)
        {
            Add(variable.OnChange, onChange);
            Add(variable.OnChangeDoubled, onDoubled ?? onChange);
        }
        if (callNow)
            onChange();
    }

    protected override void OnDisable()
    {
        foreach (var (notification, handler) in _bindings)
            notification.Remove(handler);
        _bindings.Clear();
    }

    private void Add(Notification notification, Action handler)
    {
        notification.Add(handler);
        _bindings.Add((notification, handler));
    }
}
