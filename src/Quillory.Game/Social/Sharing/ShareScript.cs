using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>
/// Sharing on the desktop: a text goes to the clipboard with a notice saying so, and a screenshot is saved to
/// the data folder's screenshots folder (its text on the clipboard) for the player to post from there.
/// </summary>
public sealed class ShareScript : Component
{
    public const string NoticeName = "Share Notice";
    public const string CopiedMessage = "Copied to the clipboard: paste it to share";
    public const string ScreenshotMessage = "Screenshot saved to the screenshots folder, its text copied";
    public const string ScreenshotFailedMessage = "The screenshot could not be saved";

    /// <summary>Real seconds a capture may take to reach the disk before sharing gives up.</summary>
    public const float CaptureWaitSeconds = 5f;

    /// <summary>Real seconds between two looks for the captured file.</summary>
    public const float CapturePollSeconds = 0.05f;

    public const float NoticeSeconds = 2.5f;

    private static readonly WorldLocal<string> UrlSlot = new(static () => "");

    /// <summary>The game's own store page, from configuration.</summary>
    public static string url { get => UrlSlot.Value; set => UrlSlot.Value = value ?? ""; }

    public string ScreenshotName = "screenshot.png";

    /// <summary>The game's "now" for screenshot names; server time, else the device clock.</summary>
    public Func<DateTime>? clock;

    private GameObject? _notice;

    /// <summary>The last text put on the clipboard, and the last file a capture went to.</summary>
    public string lastShared { get; private set; } = "";

    public string? lastScreenshot { get; private set; }

    public static string CodeMessage(string code) => "Check out Quillory! Use my code " + code + " to get 100,000 coins!";

    public string ScreenshotsFolder => ScreenshotFiles.Folder(Application.persistentDataPath);

    public void ShareWithTextOnly(string text)
    {
        Copy(text);
        ShowNotice(CopiedMessage);
    }

    public void ShareTextWithURL(string text) => ShareWithTextOnly(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", text, url));

    public void ShareCode(string code)
    {
        var message = CodeMessage(code);
        DebugDev.Log(message);
        ShareWithTextOnly(message);
    }

    /// <summary>Saves the screen as <see cref="ScreenshotName"/> and copies the text with the store page once the file is there.</summary>
    public void ShareScreenshotWithText(string text)
    {
        var path = Path.Combine(ScreenshotsFolder, ScreenshotName);
        if (File.Exists(path))
            File.Delete(path);
        Capture(path, () =>
        {
            Copy(text + " " + url);
            ShowNotice(ScreenshotMessage);
        });
    }

    /// <summary>Saves the screen under the time ("HH-mm-ss_screenshot.png"), a name every file system takes.</summary>
    public void Screenshot()
    {
        var time = clock?.Invoke() ?? CurrentTime.Instance?.GetCurrentTime() ?? DateTime.UtcNow;
        var path = Path.Combine(ScreenshotsFolder, time.ToString("HH-mm-ss", CultureInfo.InvariantCulture) + "_" + ScreenshotName);
        Capture(path, () => ShowNotice(ScreenshotMessage));
    }

    /// <summary>Deletes the saved screenshots; nothing outside their folder.</summary>
    public void Clear_SavedScreenShots()
    {
        if (!Directory.Exists(ScreenshotsFolder))
            return;
        foreach (var file in Directory.GetFiles(ScreenshotsFolder, "*.png"))
            File.Delete(file);
    }

    private void Copy(string text)
    {
        lastShared = text ?? "";
        World.Clipboard.SetText(lastShared);
    }

    private void Capture(string path, Action shared)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        lastScreenshot = path;
        string? failure = null;
        World.ScreenCapture.CaptureCanvas(path, error => World.Dispatcher.Post(() => failure = error));
        StartCoroutine(DelayedShare(path, shared, () => failure));
    }

    private IEnumerator DelayedShare(string path, Action shared, Func<string?> failure)
    {
        DebugDev.Log("Entered delayedShare");
        var deadline = Time.realtimeSinceStartupAsDouble + CaptureWaitSeconds;
        while (!File.Exists(path))
        {
            if (failure() is not null || Time.realtimeSinceStartupAsDouble >= deadline)
            {
                DebugDev.LogError("Screenshot not shared: " + (failure() ?? "the file never appeared at " + path));
                ShowNotice(ScreenshotFailedMessage);
                yield break;
            }
            yield return new WaitForSecondsRealtime(CapturePollSeconds);
        }
        shared();
    }

    private void ShowNotice(string message)
    {
        if (_notice is { isDestroyed: false })
            Destroy(_notice);
        var root = new GameObject(NoticeName, gameObject);
        root.AddComponent<Canvas>().sortingOrder = ScreenshotKey.SortingOrder;
        var plate = SceneKit.Shape(root, "Plate", new Pin(new Vector2(0.5f, 0.12f), new Vector2(480, 64)), ScenePalette.Plate, 20f).gameObject;
        var label = NoticeCard.Kit.Label(plate, "Message", NoticeCard.Message with { Size = 20f, Colour = ScenePalette.Ink }, message);
        label.rectTransform.Stretch(12, 6, 12, 6);
        _notice = root;
        StartCoroutine(HideAfterAWhile(root));
    }

    private IEnumerator HideAfterAWhile(GameObject notice)
    {
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        if (!notice.isDestroyed)
            Destroy(notice);
    }
}
