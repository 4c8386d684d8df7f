/*
 * Runs the app through AppProcess with command-line options and judges it by exit code, output,
 * screenshot pixels and the files in its data folder. Windowed runs use a virtual display and are
 * measured with Count over regions of the 540x960 picture, while headless runs are checked through
 * the log, device id and settings files. A temporary folder made per test holds both the
 * screenshot and the data folder, and Dispose removes it after the app has exited.
 */
using Rl = Raylib_cs.Raylib;

namespace Quillory.App.Tests;

/// <summary>The built app under a virtual display, judged by its screenshot.</summary>
public sealed class FirstScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-app-").FullName;

    /// <summary>Every run keeps its files here, never in the machine's own data folder.</summary>
    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>
    /// The first size equals the canvas and the second has another shape; the screenshot must be
    /// 540x960 for both, since it shows the canvas and not the window.
    /// </summary>
    [Theory]
    [InlineData("540x960")]
    [InlineData("900x700")]
    public void The_window_shows_the_title_scene_and_the_screenshot_is_the_whole_canvas(string windowSize)
    {
        var shot = Path.Combine(_folder, "first.png");

        var run = AppProcess.Run(virtualDisplay: true, "--data-dir", DataDir, "--window", windowSize, "--frames", "4", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains(shot, run.Output);
        var image = Rl.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    // Keeps the top four bits of each channel, so near-equal shades count as one
                    // colour. For example (255, 170, 16) becomes 0xF, 0xA, 0x1, packed as 0xFA1.
                    colours.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: blank or flat");

            // The title is white lettering on the dark top of the screen; the tagline gold below it.
            var title = Count(image, 40, 150, 500, 300, c => c.R > 230 && c.G > 230 && c.B > 230);
            // The low blue limit separates gold from the title's white, whose blue is above 230.
            // The region holds 460 x 50 = 23,000 pixels, of which more than 300 must match.
            var tagline = Count(image, 40, 300, 500, 350, c => c.R > 200 && c.G > 150 && c.B < 140);
            var stray = Count(image, 0, 0, 540, 150, c => c.R > 230 && c.G > 230 && c.B > 230);
            Assert.True(title > 3000, $"title area has {title} white pixels");
            Assert.True(tagline > 300, $"tagline area has {tagline} gold pixels");
            Assert.True(stray < 200, $"{stray} white pixels above the title: the picture is upside down or shifted");
        }
        finally
        {
            // The pixels live in native memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Rl.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("option")]
    [InlineData("environment")]
    public void Headless_frames_run_with_no_display_and_keep_the_log_and_device_id_in_the_chosen_data_folder(string chosenBy)
    {
        var run = chosenBy == "option"
            ? AppProcess.Run(virtualDisplay: false, "--data-dir", DataDir, "--headless-frames", "3")
            : AppProcess.Run(virtualDisplay: false, new Dictionary<string, string> { ["QUILLORY_DATA_DIR"] = DataDir }, "--headless-frames", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("headless: 3 frames", run.Output);
        // Exactly 32 lowercase hex digits, though in .NET the $ also lets a single trailing
        // newline pass.
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(Path.Combine(DataDir, "device-id")));
        Assert.Contains("Quillory closed", File.ReadAllText(Path.Combine(DataDir, "quillory.log")));
    }

    [Fact]
    public void A_truncated_settings_file_is_set_aside_with_a_log_line_and_the_app_still_starts()
    {
        // The temporary folder exists already but its "data" subfolder does not, and the write
        // below needs it.
        Directory.CreateDirectory(DataDir);
        // The text stops inside a string value, so no JSON parser can accept it.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), "{\"version\":1,\"entries\":[{\"key\":\"Coi");

        var run = AppProcess.Run(virtualDisplay: false, "--data-dir", DataDir, "--headless-frames", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains(Directory.GetFiles(DataDir), f => Path.GetFileName(f).StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        Assert.Contains("is unreadable", File.ReadAllText(Path.Combine(DataDir, "quillory.log")));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var blocker = Path.Combine(_folder, "not-a-folder");
        // A plain file stands where the screenshot's folder would have to be, so the write fails
        // whatever the user's permissions are.
        File.WriteAllText(blocker, "");

        var run = AppProcess.Run(virtualDisplay: true, "--data-dir", DataDir, "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"));

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("shot.png", run.Error);
    }

    /// <summary>
    /// Counts matching pixels in a rectangle whose right and bottom edges are excluded: 40, 150,
    /// 500, 300 covers 460 x 150 = 69,000 pixels. The caller must keep it inside the image.
    /// </summary>
    private static int Count(Raylib_cs.Image image, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(Rl.GetImageColor(image, x, y)))
                    count++;
        return count;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
