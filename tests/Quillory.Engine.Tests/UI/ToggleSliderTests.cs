/*
 * Drives toggles, toggle groups and sliders with simulated pointer input on a headless host, then
 * checks their values, visuals and notifications. Two builders, Toggles and SliderOnCanvas, place
 * the controls at fixed coordinates, and the pointer positions in the tests are worked out from
 * those rectangles. Each builder also returns a list that its change listeners fill, so a test can
 * check the order of notifications as well as their absence.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class ToggleSliderTests
{
    /// <summary>Three toggles 100 wide side by side at y 0..50, each with a check mark image.</summary>
    private static (UiFixture ui, Toggle[] toggles, List<string> log) Toggles(ToggleGroup? group = null, Action<UiFixture, ToggleGroup>? withGroup = null)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var toggles = new Toggle[3];
        ToggleGroup? g = null;
        if (withGroup is not null)
        {
            // The group has to exist and be configured before the loop, because each toggle
            // receives it in its own configure callback. It takes precedence over the group
            // parameter.
            g = ui.Canvas.AddComponent<ToggleGroup>();
            withGroup(ui, g);
        }
        for (var i = 0; i < 3; i++)
        {
            var box = ui.Box($"T{i}", i * 100, 0, 100, 50);
            // The check mark is no raycast target, so it cannot take a tap meant for the toggle's
            // box.
            var check = UiFixture.Box(box, "Check", i * 100 + 10, 10, 30, 30, raycastTarget: false).GetComponent<Image>()!;
            // The listener needs its own copy: a lambda capturing i would see 3 after the loop,
            // whichever toggle changed.
            var index = i;
            toggles[i] = box.AddComponent<Toggle>(t => { t.graphic = check; t.group = g ?? group; });
            toggles[i].onValueChanged.AddListener(on => log.Add($"{index} {(on ? "on" : "off")}"));
        }
        return (ui, toggles, log);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_follows()
    {
        var (ui, toggles, log) = Toggles();
        ui.Host.Tap(new(50, 25));
        Assert.True(toggles[0].isOn);
        Assert.True(toggles[0].graphic!.enabled);
        ui.Host.Tap(new(50, 25));
        Assert.False(toggles[0].isOn);
        Assert.False(toggles[0].graphic!.enabled);
        // This moves the check mark but must not reach the log, which is why the final list holds
        // entries for toggle 0 only.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.True(toggles[1].graphic!.enabled);
        toggles[2].interactable = false;
        ui.Host.Tap(new(250, 25));
        Assert.False(toggles[2].isOn);
        Assert.Equal(["0 on", "0 off"], log);
    }

    /// <summary>
    /// The taps go to toggle 1, then 0, then 0 again. The second tap gives "1 off" before "0 on",
    /// so the group clears the old toggle first. The third tap is where the rows part: without
    /// allowSwitchOff toggle 0 stays on and logs nothing, with it "0 off" follows and none is left
    /// on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, false }, "1 on,1 off,0 on")]
    [InlineData(true, new[] { false, false, false }, "1 on,1 off,0 on,0 off")]
    public void A_group_keeps_at_most_one_on(bool allowSwitchOff, bool[] expected, string expectedLog)
    {
        var (ui, toggles, log) = Toggles(withGroup: (_, g) => g.allowSwitchOff = allowSwitchOff);
        ui.Host.Tap(new(150, 25));
        ui.Host.Tap(new(50, 25));
        ui.Host.Tap(new(50, 25));
        Assert.Equal(expected, toggles.Select(t => t.isOn));
        Assert.Equal(expectedLog, string.Join(",", log));
    }

    /// <summary>A slider over x 100..300 at y 0..40 with a fill and a handle.</summary>
    private static (UiFixture ui, Slider slider, RectTransform fill, RectTransform handle, List<float> values) SliderOnCanvas(Action<Slider>? configure = null)
    {
        var ui = new UiFixture();
        var box = ui.Box("Slider", 100, 0, 200, 40);
        var fillArea = UiFixture.Box(box, "FillArea", 0, 0, 200, 40, raycastTarget: false);
        var fill = UiFixture.Box(fillArea, "Fill", 0, 0, 200, 40, raycastTarget: false).GetComponent<RectTransform>()!;
        fill.Stretch();
        var handleArea = UiFixture.Box(box, "HandleArea", 0, 0, 200, 40, raycastTarget: false);
        var handle = UiFixture.Box(handleArea, "Handle", 0, 0, 20, 40).GetComponent<RectTransform>()!;
        handle.sizeDelta = new Vector2(20, 0);
        handle.anchoredPosition = Vector2.Zero;
        var values = new List<float>();
        var slider = box.AddComponent<Slider>(s =>
        {
            s.fillRect = fill;
            s.handleRect = handle;
            configure?.Invoke(s);
        });
        // Listening starts after the configure callback, so changes made while setting up the
        // range are not recorded.
        slider.onValueChanged.AddListener(values.Add);
        return (ui, slider, fill, handle, values);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_and_the_fill_and_handle_follow()
    {
        var (ui, slider, fill, handle, values) = SliderOnCanvas();
        // The track starts at x 100 and is 200 wide, so 150 gives 50 / 200 = 0.25 and 154 gives
        // 0.27. A move of only 4 units already counts. At 400 the pointer is past the right end
        // and the value is held at 1.
        ui.Host.Press(new(150, 20));
        Assert.Equal(0.25f, slider.value, 0.001f);
        ui.Host.MoveTo(new(154, 20));
        Assert.Equal(0.27f, slider.value, 0.001f);
        ui.Host.MoveTo(new(400, 30));
        ui.Host.Release();
        Assert.Equal(1f, slider.value);
        slider.value = 0.5f;
        Assert.Equal(new Rect(100, 0, 100, 40), fill.worldRect);
        // At 0.5 the handle's centre is at x 200, so its width of 20 spans 190 to 210.
        Assert.Equal(new Rect(190, 0, 20, 40), handle.worldRect);
        Assert.Equal([0.25f, 0.27f, 1f, 0.5f], values.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// x 150 is a quarter of the way along: 2.5 of 0..10 becomes 3 as a whole number, and from
    /// right to left it reads 0.75. x 250 is three quarters, so -5 + 0.75 * 10 = 2.5. The press at
    /// x 10 is left of the slider's rectangle, and the value stays 0.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, 150f, 3f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, 150f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, -5f, 5f, false, 250f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 100f, true, 10f, 0f)]
    public void The_pointer_maps_onto_the_range(SliderDirection direction, float min, float max, bool whole, float x, float expected)
    {
        var (ui, slider, _, _, _) = SliderOnCanvas(s => { s.direction = direction; s.minValue = min; s.maxValue = max; s.wholeNumbers = whole; });
        ui.Host.Press(new(MathF.Min(x, 299f), 20));
        Assert.Equal(expected, slider.value, 0.001f);
    }

    [Fact]
    public void A_progress_bar_ignores_the_pointer_and_its_fill_follows_the_value()
    {
        var (ui, slider, fill, _, values) = SliderOnCanvas(s => s.interactable = false);
        ui.Host.Tap(new(250, 20));
        Assert.Equal(0f, slider.value);
        // Code can still set the value when the pointer cannot. 2 is clamped to 1 and notified
        // once as 1; the silent 0.3 below resizes the fill to 0.3 * 200 = 60 without a second
        // entry.
        slider.value = 2f;
        Assert.Equal(1f, slider.value);
        slider.SetValueWithoutNotify(0.3f);
        Assert.Equal(60f, fill.worldRect.width, 0.01f);
        Assert.Equal([1f], values);
    }

    [Fact]
    public void A_slider_inside_a_scroll_view_takes_the_drag_at_once()
    {
        var ui = new UiFixture();
        var view = ui.Box("View", 0, 0, 540, 400);
        var scroll = view.AddComponent<ScrollRect>(s => s.inertia = false);
        var content = UiFixture.Box(view, "Content", 0, 0, 540, 800, raycastTarget: false);
        scroll.content = content.GetComponent<RectTransform>();
        var track = UiFixture.Box(content, "Track", 100, 100, 200, 40);
        var slider = track.AddComponent<Slider>();

        // The drag goes further down than across, yet the slider keeps it: x 200 gives (200 - 100)
        // / 200 = 0.5 and the content stays at y 0.
        ui.Host.Drag(new(150, 120), new(153, 121), new(200, 180));

        Assert.Equal(0.5f, slider.value, 0.001f);
        Assert.Equal(0f, content.GetComponent<RectTransform>()!.worldRect.y);
    }
}
