using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// Turns the per-frame pointer state into began/moved/ended events. A press outside the canvas is
/// ignored; a release outside it ends the touch where the pointer was last seen.
/// </summary>
internal sealed class PointerTracker
{
    private readonly List<PointerEvent> _events = [];

    public bool IsDown { get; private set; }

    public Vector2 LastPosition { get; private set; }

    public Vector2 PressPosition { get; private set; }

    public IReadOnlyList<PointerEvent> Events => _events;

    public void Update(InputSnapshot snapshot)
    {
        _events.Clear();
        var position = snapshot.PointerPosition;
        if (!IsDown)
        {
            if (position is { } hover)
                LastPosition = hover;
            if (snapshot.PointerDown && position is { } pressed)
            {
                IsDown = true;
                PressPosition = pressed;
                _events.Add(new PointerEvent(PointerPhase.Began, pressed, Vector2.Zero));
            }
            return;
        }
        var current = position ?? LastPosition;
        if (current != LastPosition)
        {
            _events.Add(new PointerEvent(PointerPhase.Moved, current, current - LastPosition));
            LastPosition = current;
        }
        if (!snapshot.PointerDown)
        {
            IsDown = false;
            _events.Add(new PointerEvent(PointerPhase.Ended, current, Vector2.Zero));
        }
    }
}
