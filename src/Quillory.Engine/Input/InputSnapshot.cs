using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// What the platform saw since the last frame, already mapped into canvas units.
/// The mouse is the single touch; Escape is the back key.
/// </summary>
public sealed record InputSnapshot
{
    public static readonly InputSnapshot None = new();

    /// <summary>Pointer position in canvas units, or null when the pointer is outside the canvas or unknown.</summary>
    public Vector2? PointerPosition { get; init; }

    /// <summary>Whether the primary button (or touch) is held at the end of this frame.</summary>
    public bool PointerDown { get; init; }

    /// <summary>Wheel movement this frame; positive scrolls content up (towards its start).</summary>
    public float WheelDelta { get; init; }

    /// <summary>Whether the back key went down this frame.</summary>
    public bool BackPressed { get; init; }

    /// <summary>Whether the back key is held.</summary>
    public bool BackHeld { get; init; }

    /// <summary>Whether the screenshot key (F12 on the desktop) went down this frame.</summary>
    public bool ScreenshotPressed { get; init; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; init; } = "";

    /// <summary>Editing keys pressed this frame (backspace, delete, enter, arrows, paste shortcut).</summary>
    public IReadOnlyList<EditKey> EditKeys { get; init; } = [];
}
