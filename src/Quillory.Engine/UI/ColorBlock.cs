/*
 * Picks the tint a control shows in its current selection state; any state other than Pressed or
 * Disabled gets the normal colour.
 */
namespace Quillory.Engine.UI;

/// <summary>Tints for each state of a control.</summary>
public readonly record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
