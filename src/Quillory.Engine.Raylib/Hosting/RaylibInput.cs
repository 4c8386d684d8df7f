/*
 * Turns raylib's polled keyboard and mouse state into one snapshot, which the window host passes
 * to the loop's step each frame. The pointer goes through the frame's letterbox into canvas units,
 * and the Control state, worked out once, decides whether key presses count as text or as
 * shortcuts.
 */
using System.Text;
using Quillory.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quillory.Engine.Raylib.Hosting;

/// <summary>Reads raylib's keyboard and mouse once per frame into an <see cref="InputSnapshot"/>.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Table order, not press order, sets the order of edit keys within a frame. Both Enter keys
    /// map to the same edit, so pressing both in one frame adds it twice.
    /// </summary>
    private static readonly (KeyboardKey Key, EditKey Edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace),
        (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Enter, EditKey.Enter),
        (KeyboardKey.KpEnter, EditKey.Enter),
        (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home),
        (KeyboardKey.End, EditKey.End),
    ];

    public static InputSnapshot Read(Letterbox letterbox)
    {
        var pointer = Rl.IsCursorOnScreen() ? letterbox.ToCanvas(Rl.GetMousePosition()) : null;
        // The Super keys count as Control, so Command+C and Command+V work on macOS.
        var control = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl)
            || Rl.IsKeyDown(KeyboardKey.LeftSuper) || Rl.IsKeyDown(KeyboardKey.RightSuper);
        return new InputSnapshot
        {
            PointerPosition = pointer,
            PointerDown = Rl.IsMouseButtonDown(MouseButton.Left),
            WheelDelta = Rl.GetMouseWheelMove(),
            BackPressed = Rl.IsKeyPressed(KeyboardKey.Escape),
            BackHeld = Rl.IsKeyDown(KeyboardKey.Escape),
            ScreenshotPressed = Rl.IsKeyPressed(KeyboardKey.F12),
            TypedText = ReadTyped(control),
            EditKeys = ReadEditKeys(control),
        };
    }

    private static string ReadTyped(bool control)
    {
        var typed = new StringBuilder();
        // Several characters can arrive in one frame, so this takes them from raylib's queue until
        // it returns 0, dropping them while Control is held. The validity test must come first,
        // because the Rune constructor throws on surrogates and out-of-range values.
        for (var codepoint = Rl.GetCharPressed(); codepoint != 0; codepoint = Rl.GetCharPressed())
        {
            // Shortcuts are edit keys, not text; control characters never become text.
            if (!control && Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)))
                typed.Append(new Rune(codepoint).ToString());
        }
        return typed.ToString();
    }

    private static List<EditKey> ReadEditKeys(bool control)
    {
        var keys = new List<EditKey>();
        foreach (var (key, edit) in EditKeys)
        {
            // The repeat test lets a held Backspace or arrow key keep acting; paste and copy below
            // fire once per press.
            if (Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key))
                keys.Add(edit);
        }
        if (control && Rl.IsKeyPressed(KeyboardKey.V))
            keys.Add(EditKey.Paste);
        if (control && Rl.IsKeyPressed(KeyboardKey.C))
            keys.Add(EditKey.Copy);
        return keys;
    }
}
