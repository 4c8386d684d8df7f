using Quillory.Engine;

/// <summary>How a pill button looks: its face, its caption's colour and size.</summary>
public sealed record ButtonStyle(Color Face, Color Ink)
{
    public float TextSize { get; init; } = 20f;

    /// <summary>Gold with a dark caption: the action the screen is for.</summary>
    public static readonly ButtonStyle Primary = new(ScenePalette.Gold, ScenePalette.Night);

    /// <summary>The quieter way out beside it.</summary>
    public static readonly ButtonStyle Secondary = new(ScenePalette.PanelEdge, ScenePalette.Ink);

    /// <summary>Pink with a dark caption (white on pink is too faint to read).</summary>
    public static readonly ButtonStyle Alert = new(ScenePalette.Coral, ScenePalette.Night);

    /// <summary>On the bars: the panel's colour.</summary>
    public static readonly ButtonStyle Flat = new(ScenePalette.Panel, ScenePalette.Ink);
}
