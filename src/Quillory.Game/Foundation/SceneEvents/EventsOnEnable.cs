using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Runs an authored action list each time its object becomes active.</summary>
public sealed class EventsOnEnable : Component
{
    public UIEvent _events = new();

    protected override void OnEnable() => _events.Invoke();
}
