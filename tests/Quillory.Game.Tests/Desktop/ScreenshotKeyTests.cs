/*
 * Covers the screenshot key from the press to the file name, the capture request, the log line and
 * the on-screen notice. Each test attaches the key to a headless host with a fixed time, presses
 * it through a one-frame input snapshot, then reads the path the host was asked to capture to. The
 * host's scripted answer decides whether the capture counts as saved or failed.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Input;
using Quillory.Engine.Platform;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Support;

namespace Quillory.Game.Tests.Desktop;

public sealed class ScreenshotKeyTests : IDisposable
{
    /// <summary>
    /// Fixed so that repeated presses fall within the same second; the name puts the day first, so
    /// 7 March becomes 07-03-2026.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 7, 12, 4, 9, DateTimeKind.Utc);

    private readonly string _root = Directory.CreateTempSubdirectory("quillory-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The first attempt carries no number; from the second on, the attempt stands between the time
    /// and the suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "07-03-2026_12-04-09_screenshot.png")]
    [InlineData(2, "07-03-2026_12-04-09_2_screenshot.png")]
    [InlineData(11, "07-03-2026_12-04-09_11_screenshot.png")]
    public void Pictures_are_named_by_the_time_with_dashes_and_a_count_within_one_second(int attempt, string name) =>
        Assert.Equal(name, ScreenshotFiles.Name(Noon, attempt));

    /// <summary>
    /// A null answer means the capture worked, and a text is the reason it failed, which the log
    /// line repeats.
    /// </summary>
    [Theory]
    [InlineData(null, ScreenshotKey.SavedMessage, "Screenshot saved to")]
    [InlineData("disk full", ScreenshotKey.FailedMessage, "Screenshot failed: disk full")]
    public void The_key_captures_into_the_screenshots_folder_and_a_notice_says_how_it_went(string? answer, string notice, string logged)
    {
        using var host = Host();
        using var log = DevLog.Capture();
        host.Captures.Answer = answer;
        ScreenshotKey.Attach(host.Scenes, () => Noon);
        host.Step();

        PressScreenshot(host);
        host.Step();

        var shot = Assert.Single(host.Captures.Requested);
        Assert.Equal(Path.Combine(_root, "screenshots", "07-03-2026_12-04-09_screenshot.png"), shot);
        Assert.Equal(notice, NoticeText(host));
        Assert.Contains(log.Lines.Concat(log.Errors), l => l.StartsWith(logged, StringComparison.Ordinal));

        host.Advance(ScreenshotKey.NoticeSeconds + 0.1);
        Assert.Null(NoticeText(host));
    }

    [Fact]
    public void A_second_picture_in_the_same_second_keeps_the_first_and_one_notice_shows()
    {
        using var host = Host();
        host.Captures.Answer = null;
        var key = ScreenshotKey.Attach(host.Scenes, () => Noon);
        host.Step();
        PressScreenshot(host);
        Directory.CreateDirectory(ScreenshotFiles.Folder(_root));
        // Puts a file at the first path by hand, so the next press in the same second finds that
        // name taken and moves on to the one with _2_.
        File.WriteAllBytes(key.lastPath!, [1]);

        PressScreenshot(host);
        host.Step();

        Assert.Equal(Path.Combine(_root, "screenshots", "07-03-2026_12-04-09_2_screenshot.png"), host.Captures.Requested[^1]);
        Assert.True(File.Exists(host.Captures.Requested[0]));
        // Destroyed notices are filtered out, so this demands exactly one live notice after two
        // presses.
        Assert.Single(host.Scenes.persistentScene.GetRootGameObjects().Single().children, c => c.name == ScreenshotKey.NoticeName && !c.isDestroyed);
    }

    private HeadlessHost Host() => new(new HeadlessHostOptions
    {
        Application = new ApplicationFacts { Version = "1.0.0", PersistentDataPath = _root, BuiltInDataPath = _root },
    });

    private static void PressScreenshot(HeadlessHost host) => host.StepWith(new InputSnapshot { ScreenshotPressed = true }, 1.0 / 60.0);

    /// <summary>
    /// Gives null once the notice is gone, but throws if the key's own object is missing, so a
    /// missing key can't pass for an expired notice.
    /// </summary>
    private static string? NoticeText(HeadlessHost host)
    {
        var key = host.Scenes.persistentScene.GetRootGameObjects().Single(r => r.name == ScreenshotKey.ObjectName);
        var notice = key.children.FirstOrDefault(c => c.name == ScreenshotKey.NoticeName && !c.isDestroyed);
        return notice?.GetComponentInChildren<Text>()?.text;
    }
}
