using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Saves what the canvas shows when the screenshot key goes down, into <see cref="ScreenshotFiles"/>'s folder,
/// and says so with a short notice over the screens. It lives in the persistent scene, so every scene has it.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public const string ObjectName = "ScreenshotKey";

    public const string NoticeName = "ScreenshotNotice";

    public const string SavedMessage = "Screenshot saved to the screenshots folder";

    public const string FailedMessage = "The screenshot could not be saved";

    /// <summary>Real seconds the notice stays.</summary>
    public const float NoticeSeconds = 2f;

    /// <summary>Above everything the game shows, so the notice is never hidden.</summary>
    public const int SortingOrder = 990;

    private GameObject? _notice;

    /// <summary>The game's "now" for the file name; the device clock's UTC time when unset.</summary>
    public Func<DateTime>? clock;

    /// <summary>The file the last picture went to (null before the first), for the log and tests.</summary>
    public string? lastPath { get; private set; }

    /// <summary>Adds the key to the world's persistent scene.</summary>
    public static ScreenshotKey Attach(SceneManager scenes, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var root = new GameObject(ObjectName);
        scenes.persistentScene.AddRootObject(root);
        var key = root.AddComponent<ScreenshotKey>();
        key.clock = clock;
        return key;
    }

    protected override void Update()
    {
        if (Input.screenshotPressed)
            Take();
    }

    /// <summary>Asks for the picture now; the notice follows once the frame has been written.</summary>
    public void Take()
    {
        var time = clock?.Invoke() ?? CurrentTime.Instance?.GetCurrentTime() ?? DateTime.UtcNow;
        var path = ScreenshotFiles.NextPath(Application.persistentDataPath, time);
        lastPath = path;
        // The capture answers after drawing, outside the frame; the notice is built on the next one.
        World.ScreenCapture.CaptureCanvas(path, error => World.Dispatcher.Post(() => Saved(path, error)));
    }

    private void Saved(string path, string? error)
    {
        if (isDestroyed)
            return;
        if (error is null)
            DebugDev.Log($"Screenshot saved to '{path}'");
        else
            DebugDev.LogError($"Screenshot failed: {error}");
        ShowNotice(error is null ? SavedMessage : FailedMessage);
    }

    private void ShowNotice(string message)
    {
        StopAllCoroutines();
        if (_notice is { isDestroyed: false })
            Destroy(_notice);
        var root = new GameObject(NoticeName, gameObject);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var plate = SceneKit.Shape(root, "Plate", new Pin(new Vector2(0.5f, 0.06f), new Vector2(480, 64)), ScenePalette.Plate, 20f).gameObject;
        var text = NoticeCard.Kit.Label(plate, "Message", NoticeCard.Message with { Size = 22f, Colour = ScenePalette.Ink }, message);
        text.rectTransform.Stretch(12, 6, 12, 6);
        _notice = root;
        StartCoroutine(HideAfterAWhile(root));
    }

    private IEnumerator HideAfterAWhile(GameObject notice)
    {
        yield return new WaitForSecondsRealtime(NoticeSeconds);
        Destroy(notice);
    }
}
