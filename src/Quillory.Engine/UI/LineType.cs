namespace Quillory.Engine.UI;

/// <summary>Whether Enter submits the field or starts a new line.</summary>
public enum LineType
{
    SingleLine,
    MultiLineNewline,
}
