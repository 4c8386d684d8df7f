namespace Quillory.App;

/// <summary>What the command line asked the app to do.</summary>
public sealed record AppOptions
{
    /// <summary>The frame after which a windowed run saves its screenshot when no frame count is given.</summary>
    public const int DefaultScreenshotFrame = 10;

    /// <summary>Overrides the per-user data folder.</summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>True when --window named the size; it then wins over the size remembered from last time.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Run this many frames with no window, then exit.</summary>
    public int? HeadlessFrames { get; init; }

    /// <summary>Close the window after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the canvas here as a PNG: after the last frame with --frames, else after the first few.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>End the run once the game is ready (taking the screenshot then); a window or headless frame count still caps it.</summary>
    public bool UntilReady { get; init; }

    /// <summary>The backend to talk to; null hosts the backend inside the app.</summary>
    public Uri? ServerUrl { get; init; }

    /// <summary>After the game is ready, play this many cards through the screens with synthetic input, print the figures and quit.</summary>
    public int? AutoplayCards { get; init; }

    /// <summary>With autoplay in a window: save screenshots of named moments into this folder.</summary>
    public string? ScreenshotsDir { get; init; }

    /// <summary>With autoplay in a window: draw this many bare frames before and after the play, as a baseline.</summary>
    public int? BaselineFrames { get; init; }

    /// <summary>With the window: open this main page, "Settings" or "Onboarding" once the game is ready.</summary>
    public string? Page { get; init; }

    /// <summary>With autoplay: after the cards, open the calendar promotions that run and a door and chest of each kind.</summary>
    public bool PromotionsTour { get; init; }

    public int ScreenshotFrame => Frames ?? DefaultScreenshotFrame;
}
