using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Runs an authored action list each time its object becomes inactive.</summary>
public sealed class EventsOnDisable : Component
{
    public UIEvent _onDisable = new();

    protected override void OnDisable() => _onDisable.Invoke();
}
