/*
 * Runs the widget gallery from its own set of command-line options. Parsing yields a window size,
 * a frame limit, a screenshot path, a starting page and a scripted drag, and the command's action
 * then opens a window host with them. The host calls back with its platform, the world is built on
 * that, and the world's loop goes back to the host to be run. The summary the host returns decides
 * the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quillory.Engine.Hosting;
using Quillory.Engine.Raylib.Hosting;

namespace Quillory.App.Gallery;

/// <summary>
/// The widget gallery in a window: <c>--gallery</c>, with the app's --window, --frames and
/// --screenshot, and --script-drag for demos and window tests.
/// </summary>
public static class GalleryApp
{
    public const string Flag = "--gallery";

    /// <summary>The gallery's second page.</summary>
    public const string MotionPage = "motion";

    /// <summary>
    /// Looks for the exact, case-sensitive flag anywhere in the arguments, without parsing the
    /// others.
    /// </summary>
    public static bool IsRequested(string[] args) => args.Contains(Flag, StringComparer.Ordinal);

    /// <summary>
    /// The action set in Command supplies the exit code; arguments the parser rejects never reach
    /// it.
    /// </summary>
    public static int Run(string[] args) => Command().Parse(args).Invoke();

    /// <summary>A world showing the gallery on the given window.</summary>
    public static EngineWorld CreateWorld(RaylibPlatform platform, string? page = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var world = new EngineWorld(new EngineOptions
        {
            Graphics = platform.Graphics,
            Clipboard = platform.Clipboard,
            UrlOpener = platform.UrlOpener,
            ScreenCapture = platform.ScreenCapture,
            Application = new Engine.Platform.ApplicationFacts { Version = "gallery" },
        });
        world.clearColor = GalleryTheme.Night;
        var theme = new GalleryTheme(platform.Graphics.DefaultFont, platform.Graphics.BoldFont);
        // Both pages are registered before either is loaded, since pages are loaded by name and
        // the motion page's Back button asks for the other one.
        GalleryScene.Register(world, theme, world.Tweens);
        GalleryMotionScene.Register(world, theme);
        // Only an exact match opens the motion page; null or other text opens the first page.
        world.SceneManager.LoadScene(page == MotionPage ? GalleryMotionScene.Name : GalleryScene.Name);
        return world;
    }

    private static RootCommand Command()
    {
        // Declared so that the parser accepts the flag; the action never reads its value.
        var gallery = new Option<bool>(Flag) { Description = "Show the widget gallery" };
        var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT", HelpName = "WxH" };
        var frames = new Option<int?>("--frames") { Description = "Close the window after N frames", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the canvas as a PNG after the last frame (or frame 10)", HelpName = "PATH" };
        var pageOption = new Option<string?>("--gallery-page") { Description = "Open the gallery's second page, the motion pieces (motion)", HelpName = "PAGE" };
        pageOption.AcceptOnlyFromAmong(MotionPage);
        var drag = new Option<string?>("--script-drag") { Description = "Drag the pointer along x1,y1:x2,y2[:...] in canvas units (demos and tests)", HelpName = "PATH" };
        var dragStart = new Option<int>("--script-start") { Description = "Frame the scripted drag presses on", DefaultValueFactory = _ => 5 };
        var dragPace = new Option<int>("--script-frames-per-point") { Description = "Frames spent on each point of the drag", DefaultValueFactory = _ => 1 };
        var root = new RootCommand("The Quillory widget gallery") { gallery, window, frames, screenshot, drag, dragStart, dragPace, pageOption };
        root.SetAction(parsed =>
        {
            var (width, height) = ParseWindow(parsed.GetValue(window));
            var frameCount = parsed.GetValue(frames);
            // Without a drag path there is no script, and the start frame and pace go unused.
            var script = parsed.GetValue(drag) is { } path ? PointerScript.Parse(path, parsed.GetValue(dragStart), parsed.GetValue(dragPace)) : null;
            // With --frames 30 the screenshot frame is 30 as well; without --frames there is no
            // limit and the default screenshot frame applies.
            var host = new RaylibWindowHost(new RaylibWindowOptions
            {
                Title = "Quillory — widget gallery",
                Width = width,
                Height = height,
                FrameLimit = frameCount,
                ScreenshotPath = parsed.GetValue(screenshot),
                ScreenshotFrame = frameCount ?? AppOptions.DefaultScreenshotFrame,
            });
            // The world takes its graphics and fonts from the platform, so it can only be built
            // inside this callback.
            var summary = host.Run(platform =>
            {
                var loop = CreateWorld(platform, parsed.GetValue(pageOption)).Loop;
                return script is null ? loop : new ScriptedPointerLoop(loop, script);
            });
            // Checked before the path is printed, so a failed screenshot gives exit code 1 and no
            // success line.
            if (summary.ScreenshotError is { } error)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            if (parsed.GetValue(screenshot) is { } shot)
                Console.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
            return 0;
        });
        return root;
    }

    /// <summary>
    /// Turns "800x600" into (800, 600); null gives 540 by 960, the size the motion page is laid out
    /// for. NumberStyles.None admits digits only, so "-5x600" and "800 x 600" throw, as do "0x600",
    /// "1x2x3" and an empty string.
    /// </summary>
    private static (int Width, int Height) ParseWindow(string? text)
    {
        if (text is null)
            return (540, 960);
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0)
            return (w, h);
        throw new FormatException($"--window wants WIDTHxHEIGHT, not '{text}'");
    }
}
