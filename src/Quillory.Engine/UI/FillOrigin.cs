namespace Quillory.Engine.UI;

/// <summary>Where a fill starts. Horizontal: Left or Right; vertical: Bottom or Top; radial: any of the four.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
