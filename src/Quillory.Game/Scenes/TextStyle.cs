using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>How a label's text looks: one line centred in its rectangle unless said otherwise.</summary>
public sealed record TextStyle
{
    public float Size { get; init; } = 24f;

    public Color Colour { get; init; } = ScenePalette.Ink;

    public bool Bold { get; init; }

    public HorizontalAlignment Align { get; init; } = HorizontalAlignment.Center;

    public bool Wrap { get; init; } = true;

    /// <summary>Null: the text keeps <see cref="Size"/>.</summary>
    public FontRange? AutoSize { get; init; }
}
