/*
 * Gives the outcomes Selectable.RefreshState chooses between, with Disabled outranking Pressed.
 */
namespace Quillory.Engine.UI;

public enum SelectionState
{
    Normal,
    Pressed,
    Disabled,
}
