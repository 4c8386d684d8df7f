/*
 * Turns the app's arguments into one AppOptions and passes it to a run function supplied by the
 * caller. Create declares the options, attaches the checks and returns the root command; the
 * caller parses and invokes it. Checking happens in three layers during parsing: custom parsers
 * for single values, validators on one option, and a validator on the root for combinations. An
 * error from any of them keeps the action from running, so the run function receives only options
 * that passed.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Quillory.App;

/// <summary>The app's command line: options in, <see cref="AppOptions"/> out.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Upper limit for each side of --window, inclusive; the error message quotes it too.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>A root command whose action receives the parsed options and returns the exit code.</summary>
    public static RootCommand Create(Func<AppOptions, int> run) => Create(options => Task.FromResult(run(options)));

    /// <summary>A root command whose action receives the parsed options and completes with the exit code.</summary>
    public static RootCommand Create(Func<AppOptions, Task<int>> run)
    {
        // The option objects stay in locals because the validators and the action below use them
        // as keys to look up results.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and downloads (default: the per-user data folder)" };
        // A nullable tuple, so that an omitted --window comes out as null and differs from someone
        // typing the default size.
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Window size as WIDTHxHEIGHT, e.g. 720x1280",
            HelpName = "WxH",
            CustomParser = ParseWindowSize,
        };
        // Four options share ParseFrameCount, so each of them is either null or at least 1.
        var headlessFrames = new Option<int?>("--headless-frames") { Description = "Run N frames with no window, then exit", HelpName = "N", CustomParser = ParseFrameCount };
        var frames = new Option<int?>("--frames") { Description = "Close the window after N frames", HelpName = "N", CustomParser = ParseFrameCount };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the screen as a PNG after the first frames (the last one with --frames)", HelpName = "PATH" };
        var untilReady = new Option<bool>("--until-ready") { Description = "End the run once the game is ready, printing the seconds since process start (with --screenshot: the ready screen)" };
        var server = new Option<Uri?>("--server")
        {
            Description = "Backend address, e.g. http://127.0.0.1:5080 (default: run the backend inside the app)",
            HelpName = "URL",
            CustomParser = ParseServerUrl,
        };
        var autoplay = new Option<int?>("--autoplay") { Description = "Once the game is ready, play N cards like a player, print frame, memory and wallet figures, and quit", HelpName = "N", CustomParser = ParseFrameCount };
        var screenshots = new Option<string?>("--screenshots") { Description = "With --autoplay in a window: save PNGs of named moments into DIR", HelpName = "DIR" };
        var baselineFrames = new Option<int?>("--baseline-frames") { Description = "With --autoplay in a window: draw K bare frames before and after the play, and blocks of them between blocks of game frames, as a baseline", HelpName = "K", CustomParser = ParseFrameCount };
        var page = new Option<string?>("--page") { Description = "With the window: open this screen once the game is ready, for screenshots", HelpName = "NAME" };
        // Any name outside StartPage.Names is a parse error, so a page added there is accepted
        // here without a change.
        page.AcceptOnlyFromAmong([.. StartPage.Names]);
        var promotionsTour = new Option<bool>("--promotions-tour") { Description = "With --autoplay: afterwards open the advent calendar and the bingo chests that run, today's door or chest and a missed one after a rewarded ad" };
        // The case of the ending is ignored: "shot.PNG" passes, "shot.jpg" fails. A missing value
        // is treated as empty text and fails as well.
        screenshot.Validators.Add(result =>
        {
            if (!(result.GetValue(screenshot) ?? "").EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                result.AddError("--screenshot must name a .png file");
        });

        var root = new RootCommand("Quillory, the scratch-card game") { dataDir, window, headlessFrames, frames, screenshot, untilReady, server, autoplay, screenshots, baselineFrames, page, promotionsTour };
        // Rules that involve two options live on the root, where both results can be seen. They
        // look at whether an option has a result, not at its value, and each adds its own error,
        // so one command line can report several.
        root.Validators.Add(result =>
        {
            if (result.GetResult(headlessFrames) is not null && result.GetResult(screenshot) is not null)
                result.AddError("--screenshot needs the window; it cannot be combined with --headless-frames");
            // The ?? takes whichever of the two results exists, so either option alone without
            // --autoplay triggers the error.
            if (result.GetResult(autoplay) is null && (result.GetResult(screenshots) ?? result.GetResult(baselineFrames) as SymbolResult) is not null)
                result.AddError("--screenshots and --baseline-frames go with --autoplay");
            if (result.GetResult(autoplay) is null && result.GetResult(promotionsTour) is not null)
                result.AddError("--promotions-tour goes with --autoplay");
            // Each of these decides when the run ends, one after the cards and the other as soon
            // as the game is ready.
            if (result.GetResult(autoplay) is not null && result.GetResult(untilReady) is not null)
                result.AddError("--autoplay and --until-ready cannot be combined");
            // Together with the rule on --autoplay above, "--baseline-frames 60 --headless-frames
            // 100" gets two errors: one for the missing autoplay and one for the missing window.
            if (result.GetResult(headlessFrames) is not null && result.GetResult(baselineFrames) is not null)
                result.AddError("--baseline-frames needs the window; it cannot be combined with --headless-frames");
            // As above, the ?? makes either of the two other options enough to rule out --page.
            if (result.GetResult(page) is not null && (result.GetResult(headlessFrames) ?? result.GetResult(autoplay) as SymbolResult) is not null)
                result.AddError("--page needs the window and cannot be combined with --headless-frames or --autoplay");
        });
        // The cancellation token is discarded, so the run function isn't told when the invocation
        // is cancelled.
        root.SetAction((parsed, _) =>
        {
            // Null when --window is absent. The 540 and 960 below repeat the defaults in
            // AppOptions and override them, so a change to one place needs the other;
            // WindowSizeGiven records which case it was.
            var size = parsed.GetValue(window);
            return run(new AppOptions
            {
                DataDir = parsed.GetValue(dataDir),
                WindowWidth = size?.Width ?? 540,
                WindowHeight = size?.Height ?? 960,
                WindowSizeGiven = size is not null,
                HeadlessFrames = parsed.GetValue(headlessFrames),
                Frames = parsed.GetValue(frames),
                ScreenshotPath = parsed.GetValue(screenshot),
                UntilReady = parsed.GetValue(untilReady),
                ServerUrl = parsed.GetValue(server),
                AutoplayCards = parsed.GetValue(autoplay),
                ScreenshotsDir = parsed.GetValue(screenshots),
                BaselineFrames = parsed.GetValue(baselineFrames),
                Page = parsed.GetValue(page),
                PromotionsTour = parsed.GetValue(promotionsTour),
            });
        });
        return root;
    }

    /// <summary>
    /// Reads "720x1280" as (720, 1280), with a small or capital x. On bad input it records an error
    /// and returns null, and the error stops the action from mistaking that null for an omitted
    /// option.
    /// </summary>
    private static (int Width, int Height)? ParseWindowSize(ArgumentResult result)
    {
        // Anything but exactly one token becomes empty text, which fails the checks below and ends
        // in the same error message.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs, spaces and separators fail, and a number
        // too large for int fails too. "1x2x3" has three parts, "0x100" has a zero side and
        // "16385x1" is over the limit; all are refused.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= MaxWindowSide && height is > 0 and <= MaxWindowSide)
            return (width, height);
        result.AddError($"--window wants WIDTHxHEIGHT with sides from 1 to {MaxWindowSide}, not '{text}'");
        return null;
    }

    private static Uri? ParseServerUrl(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // The scheme check matters because "localhost:5080" parses as an absolute address whose
        // scheme is "localhost". Without it, that common slip would pass as a server address.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return uri;
        result.AddError($"--server wants an absolute http or https address, not '{text}'");
        return null;
    }

    /// <summary>
    /// Accepts whole numbers from 1 to int.MaxValue; "0", "-5", "+5" and "1.5" are errors. For
    /// --autoplay the number counts cards.
    /// </summary>
    private static int? ParseFrameCount(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
            return frames;
        // The parser is shared, so the name for the message comes from the option that holds the
        // argument; the fixed text serves when the parent is no option.
        var option = result.Parent is OptionResult parent ? parent.Option.Name : "The frame count";
        result.AddError($"{option} wants a positive number of frames, not '{text}'");
        return null;
    }
}
