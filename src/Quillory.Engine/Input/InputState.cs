using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>This frame's input as game code reads it: the pointer (also as one touch), wheel, back key and typed text.</summary>
public sealed class InputState
{
    private readonly PointerTracker _pointer = new();
    private InputSnapshot _snapshot = InputSnapshot.None;

    /// <summary>Pointer changes of this frame in order (began, moved, ended).</summary>
    public IReadOnlyList<PointerEvent> pointerEvents => _pointer.Events;

    /// <summary>Last known pointer position in canvas units.</summary>
    public Vector2 mousePosition => _pointer.LastPosition;

    /// <summary>The pointer over the canvas, or null when it is outside.</summary>
    public Vector2? pointerPosition => _snapshot.PointerPosition;

    public bool pointerHeld => _pointer.IsDown;

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 pressPosition => _pointer.PressPosition;

    /// <summary>Button 0 is the pointer; other buttons are never held.</summary>
    public bool GetMouseButton(int button) => button == 0 && _pointer.IsDown;

    public bool GetMouseButtonDown(int button) => button == 0 && HasPhase(PointerPhase.Began);

    public bool GetMouseButtonUp(int button) => button == 0 && HasPhase(PointerPhase.Ended);

    /// <summary>Wheel movement this frame on y; positive scrolls content towards its start.</summary>
    public Vector2 mouseScrollDelta => new(0f, _snapshot.WheelDelta);

    /// <summary>1 while the pointer is held or was released this frame.</summary>
    public int touchCount => _pointer.IsDown || HasPhase(PointerPhase.Ended) ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, "There is no touch with this index");
        var delta = Vector2.Zero;
        foreach (var e in _pointer.Events)
        {
            if (e.phase == PointerPhase.Moved)
                delta += e.delta;
        }
        var phase = HasPhase(PointerPhase.Began) ? PointerPhase.Began
            : HasPhase(PointerPhase.Ended) ? PointerPhase.Ended
            : delta != Vector2.Zero ? PointerPhase.Moved
            : PointerPhase.Stationary;
        return new Touch(phase, _pointer.LastPosition, delta);
    }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool backPressed => _snapshot.BackPressed;

    /// <summary>The back key is held.</summary>
    public bool backHeld => _snapshot.BackHeld;

    /// <summary>The screenshot key (F12) went down this frame.</summary>
    public bool screenshotPressed => _snapshot.ScreenshotPressed;

    /// <summary>Characters typed this frame.</summary>
    public string inputString => _snapshot.TypedText;

    public IReadOnlyList<EditKey> editKeys => _snapshot.EditKeys;

    public bool GetEditKeyDown(EditKey key) => _snapshot.EditKeys.Contains(key);

    internal void Update(InputSnapshot snapshot)
    {
        _snapshot = snapshot ?? InputSnapshot.None;
        _pointer.Update(_snapshot);
    }

    private bool HasPhase(PointerPhase phase)
    {
        foreach (var e in _pointer.Events)
        {
            if (e.phase == phase)
                return true;
        }
        return false;
    }
}
