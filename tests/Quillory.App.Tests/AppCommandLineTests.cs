/*
 * Checks how command-line arguments become an AppOptions value, without starting the app. Each
 * test passes its arguments to Invoke, which builds the real command with a callback that only
 * records the options it is given, and returns them beside the exit code. Options that are null
 * therefore mean that parsing refused the arguments before the callback ran.
 */
using System.CommandLine;

namespace Quillory.App.Tests;

public sealed class AppCommandLineTests
{
    private static (int ExitCode, AppOptions? Options) Invoke(params string[] args)
    {
        // Stays null unless the parser accepts the arguments and runs the callback. The parser's
        // own help and error text goes to null writers.
        AppOptions? seen = null;
        var exitCode = AppCommandLine.Create(options =>
        {
            seen = options;
            return 0;
        }).Parse(args).Invoke(new InvocationConfiguration { Output = TextWriter.Null, Error = TextWriter.Null });
        return (exitCode, seen);
    }

    [Fact]
    public void No_options_opens_the_default_portrait_window_with_the_embedded_backend()
    {
        var (exitCode, options) = Invoke();

        Assert.Equal(0, exitCode);
        Assert.Equal(new AppOptions(), options);
        Assert.Equal((540, 960), (options!.WindowWidth, options.WindowHeight));
        Assert.Null(options.ServerUrl);
    }

    [Fact]
    public void Every_option_reaches_the_app()
    {
        // The upper-case X and .PNG check that letter case does not matter, and the space in the
        // folder checks that it stays one argument.
        var (_, options) = Invoke("--data-dir", "/tmp/q data", "--window", "720X1280", "--frames", "30",
            "--screenshot", "out/first.PNG", "--server", "https://play.quillory.example:8443/", "--page", "Settings");

        Assert.Equal(new AppOptions
        {
            DataDir = "/tmp/q data",
            WindowWidth = 720,
            WindowHeight = 1280,
            WindowSizeGiven = true,
            Frames = 30,
            ScreenshotPath = "out/first.PNG",
            ServerUrl = new Uri("https://play.quillory.example:8443/"),
            Page = "Settings",
        }, options);
        // With --frames 30 the screenshot falls on frame 30; without a frame count it falls on
        // DefaultScreenshotFrame.
        Assert.Equal(30, options!.ScreenshotFrame);
    }

    [Fact]
    public void Without_a_frame_count_the_screenshot_is_taken_after_the_first_frames()
    {
        var (_, options) = Invoke("--screenshot", "a.png");

        Assert.Equal(AppOptions.DefaultScreenshotFrame, options!.ScreenshotFrame);
        Assert.Null(options.Frames);
    }

    /// <summary>
    /// Each row is one whole command line. Rows with two options hold values that are valid alone
    /// but refused together, such as --page with --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "540x")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--window", "99999x960")]
    [InlineData("--headless-frames", "0")]
    [InlineData("--headless-frames", "ten")]
    [InlineData("--frames", "-1")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--server", "play.quillory.example")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--headless-frames", "3", "--screenshot", "a.png")]
    [InlineData("--no-such-option")]
    [InlineData("--page", "Shop")]
    [InlineData("--page", "Settings", "--headless-frames", "3")]
    [InlineData("--page", "Cards", "--autoplay", "1")]
    public void Bad_options_stop_before_the_app_starts(params string[] args)
    {
        var (exitCode, options) = Invoke(args);

        Assert.NotEqual(0, exitCode);
        Assert.Null(options);
    }
}
