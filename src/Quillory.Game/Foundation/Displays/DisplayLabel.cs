using System.Diagnostics.CodeAnalysis;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The check every display makes before writing its label.</summary>
public static class DisplayLabel
{
    public const string MissingLabelError = "trying to update text without a reference!";

    /// <summary>True, after logging the display error naming the display, when the scene gave it no label.</summary>
    public static bool IsMissing(Component display, [NotNullWhen(false)] Text? label)
    {
        if (label is not null)
            return false;
        DebugDev.LogError(MissingLabelError, display);
        return true;
    }
}
