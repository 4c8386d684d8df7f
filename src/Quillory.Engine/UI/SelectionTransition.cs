namespace Quillory.Engine.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    /// <summary>The control leaves its look to listeners of stateChanged.</summary>
    None,

    /// <summary>The target graphic's tint follows the control's colour block.</summary>
    ColorTint,
}
