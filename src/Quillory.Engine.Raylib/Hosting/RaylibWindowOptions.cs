using Quillory.Engine.Platform;

namespace Quillory.Engine.Raylib.Hosting;

/// <summary>How the window host opens and runs its window.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>The canvas the game draws on, in units; the window letterboxes it.</summary>
    public const int CanvasWidth = 540;
    public const int CanvasHeight = 960;

    public int Width { get; init; } = CanvasWidth;
    public int Height { get; init; } = CanvasHeight;
    public string Title { get; init; } = "Quillory";
    public int TargetFps { get; init; } = 60;

    /// <summary>Close the window after this many frames (smoke runs); null runs until closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Save the canvas to this PNG after frame <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The 1-based frame after which the screenshot is taken.</summary>
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>
    /// Told after each frame how many seconds it took from reading input to presenting. When set, the host
    /// paces the frames itself, after this measure, so the frame limiter's wait is never part of it.
    /// </summary>
    public Action<double>? FramePresented { get; init; }

    /// <summary>
    /// Where the window was last time; the host opens it there when that place is still on a monitor
    /// (<see cref="WindowPlacement.Restore"/>). Null opens it at <see cref="Width"/>×<see cref="Height"/> where the system puts it.
    /// </summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Told on the loop whenever the window's windowed place or its fullscreen flag changed, to remember it.</summary>
    public Action<WindowPlacement>? PlacementChanged { get; init; }
}
