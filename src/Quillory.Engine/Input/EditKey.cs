namespace Quillory.Engine.Input;

/// <summary>Keys that edit text rather than type it.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Enter,
    Left,
    Right,
    Home,
    End,
    Paste,
    Copy,
}
