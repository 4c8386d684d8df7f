/*
 * Drives small UI helpers in a headless engine and checks what they leave on their objects. The
 * constructor loads a scene with one bare canvas, the component tests hang their own objects under
 * it, and 0.1 s frames are stepped by hand so that per-frame work has run before the asserts. The
 * disclaimer and link tests step no frame, since one calls a string function and the other raises
 * the click event directly. xUnit builds a new instance per test case, so no host or canvas is
 * shared.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.UI;

public sealed class ScreenHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameSeconds = 0.1 });
    private GameObject _canvas = null!;

    public ScreenHelperTests() =>
        _host.LoadScene("Helpers", scene =>
        {
            _canvas = scene.CreateGameObject("Canvas");
            _canvas.AddComponent<Canvas>();
        });

    public void Dispose()
    {
        _host.Quit();
        _host.Dispose();
    }

    /// <summary>
    /// Each row gives an area on a 540 by 960 screen, then the expected anchors as fractions of
    /// that screen. In the last row the minimum is 27/540 = 48/960 = 0.05 and the maximum is (27 +
    /// 486)/540 = (48 + 864)/960 = 0.95. A null area counts as the whole screen.
    /// </summary>
    public static TheoryData<Rect?, Vector2, Vector2> SafeAreas => new()
    {
        { null, Vector2.Zero, Vector2.One },
        { new Rect(0f, 0f, 540f, 960f), Vector2.Zero, Vector2.One },
        { new Rect(27f, 48f, 486f, 864f), new Vector2(0.05f, 0.05f), new Vector2(0.95f, 0.95f) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_fitter_anchors_its_panel_to_the_platforms_safe_area(Rect? area, Vector2 min, Vector2 max)
    {
        _host.World.Screen.SetSafeArea(area);
        var panel = new GameObject("Safe", _canvas).AddComponent<RectTransform>();
        // Gives the panel a size and an offset first, so the zeros asserted below show that the
        // fitter overwrites both as well as the anchors.
        panel.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(3f, 3f));
        panel.gameObject.AddComponent<SetCanvasBounds>();

        _host.Step();

        Assert.Equal((min, max, Vector2.Zero, Vector2.Zero), (panel.anchorMin, panel.anchorMax, panel.sizeDelta, panel.anchoredPosition));
    }

    [Fact]
    public void The_fitter_follows_a_safe_area_that_changes()
    {
        var panel = new GameObject("Safe", _canvas).AddComponent<RectTransform>();
        panel.gameObject.AddComponent<SetCanvasBounds>();
        _host.Step();

        _host.World.Screen.SetSafeArea(new Rect(0f, 96f, 540f, 864f));
        _host.Step();

        // The area now starts 96 units up a 960-unit screen, hence 96/960 = 0.1.
        Assert.Equal(new Vector2(0f, 0.1f), panel.anchorMin);
    }

    /// <summary>
    /// In the second row the template holds a backslash followed by the letter n, two characters,
    /// while the expected text holds a real line break.
    /// </summary>
    [Theory]
    [InlineData("© {0} Quillory", 2026, "© 2026 Quillory")]
    [InlineData("Line one\\nline two {0}", 2031, "Line one\nline two 2031")]
    public void The_disclaimer_puts_in_the_year_and_breaks_lines_at_each_written_backslash_n(string template, int year, string shown)
    {
        Assert.Equal(shown, Disclaimer.Format(template, year));
    }

    [Theory]
    [InlineData(false, "a", "https://first")]
    [InlineData(false, "b", null)]
    [InlineData(true, "b", "https://second-b")]
    [InlineData(true, "c", null)]
    public void A_tapped_link_opens_the_first_entry_of_its_id(bool simple, string id, string? opened)
    {
        var label = new SceneKit(null, null).Label(_canvas, "Links", new Frame(0f, 0f, 300f, 40f), new TextStyle(), "<link=\"a\">a</link>");
        // Both ids occur twice, and the first "b" has an empty address. The plain handler stops at
        // that entry and opens nothing, whereas the simple one passes over it and opens the later
        // "b". Id "c" matches no entry.
        List<TextLink> links = [new("a", "https://first"), new("b", ""), new("a", "https://second-a"), new("b", "https://second-b")];
        if (simple)
            label.gameObject.AddComponent<SimpleTextLinkHandler>(h => h._textLinks = links);
        else
            label.gameObject.AddComponent<TextLinkHandler>(h => h._textLinks = links);

        label.linkClicked.Invoke(id);

        Assert.Equal(opened is null ? [] : new[] { opened }, _host.Urls.Opened);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_size_fixer_removes_its_holder_when_hidden_only_once_it_is_empty(int children, bool removed)
    {
        var holder = new GameObject("Holder", _canvas);
        holder.AddComponent<RectTransform>();
        for (var i = 0; i < children; i++)
            new GameObject("Child", holder).AddComponent<RectTransform>();
        holder.AddComponent<SizeFixer>();

        holder.SetActive(false);
        _host.Step();

        Assert.Equal(removed, holder.isDestroyed);
    }

    [Fact]
    public void The_rotator_turns_by_its_speed_times_the_frame_time()
    {
        var spinner = new GameObject("Spinner", _canvas).AddComponent<RectTransform>();
        spinner.gameObject.AddComponent<Rotation>(r => r.speed = 90f);

        _host.StepFrames(2);

        // 90 degrees per second over two frames of 0.1 s gives 18 degrees.
        Assert.Equal(18f, spinner.localEulerAngles.Z, 3);
    }

    [Fact]
    public void The_caption_follows_whether_its_button_can_be_pressed()
    {
        var kit = new SceneKit(null, null);
        var button = kit.Button(_canvas, "Button", new Frame(0f, 0f, 100f, 40f), ButtonStyle.Primary, "Go");
        var caption = button.GetComponentInChildren<Text>()!;
        button.gameObject.AddComponent<btnInteractableTextColorChange>(c =>
        {
            c._targetText = caption;
            c._buttonToMonitor = button;
        });

        button.interactable = false;
        _host.Step();
        Assert.Equal(ScenePalette.Muted, caption.color);

        button.interactable = true;
        _host.Step();
        Assert.Equal(ScenePalette.Ink, caption.color);
    }
}
