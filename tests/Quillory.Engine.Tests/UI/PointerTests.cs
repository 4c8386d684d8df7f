/*
 * Tests how the pointer finds its target and what press, release, drag, wheel and selection do
 * with it. Each test lays out overlapping boxes or a button on a UiFixture, drives the fake host
 * with canvas coordinates, and then looks at the object hit, the clicks counted or the lines
 * logged by small handler components. The hit and click tables pass a delegate that changes the
 * basic scene or performs the gesture, so one test method serves many cases.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>Back (x 0..200), Front (x 100..300) overlapping it, both y 0..100, plus whatever a case adds; probed at y 50.</summary>
    private static UiFixture Overlap(Action<UiFixture, GameObject, GameObject>? arrange = null)
    {
        var ui = new UiFixture();
        var back = ui.Box("Back", 0, 0, 200, 100);
        var front = ui.Box("Front", 100, 0, 200, 100);
        // Runs after both boxes exist, so what a case adds is built later than Front.
        arrange?.Invoke(ui, back, front);
        return ui;
    }

    /// <summary>
    /// Columns: description, change to the scene, x of the probe, expected name or null. Drawing
    /// order decides the hit: a child is above its parent, but a whole sibling subtree is above the
    /// one before it. BackChild at x 100..200 covers the probe at 150 and is built last, yet Front
    /// wins because its parent Back comes first. Transparency does not matter to hits, while
    /// blocksRaycasts, raycastTarget, enabled and the active state do.
    /// </summary>
    public static TheoryData<string, Action<UiFixture, GameObject, GameObject>?, float, string?> HitCases => new()
    {
        { "later sibling is on top", null, 150, "Front" },
        { "only the back one covers this point", null, 50, "Back" },
        { "nothing here", null, 400, null },
        { "a non-raycast image lets the pointer through", (_, _, f) => f.GetComponent<Image>()!.raycastTarget = false, 150, "Back" },
        { "an inactive object is not hit", (_, _, f) => f.SetActive(false), 150, "Back" },
        { "a disabled image is not hit", (_, _, f) => f.GetComponent<Image>()!.enabled = false, 150, "Back" },
        { "a child above its parent", (_, b, _) => UiFixture.Box(b, "BackChild", 0, 25, 50, 50), 20, "BackChild" },
        { "a child of the lower sibling stays below the upper sibling", (_, b, _) => UiFixture.Box(b, "BackChild", 100, 0, 100, 100), 150, "Front" },
        { "a group that blocks no raycasts passes everything inside through", (_, _, f) => { f.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false); UiFixture.Box(f, "Inner", 100, 0, 100, 100); }, 150, "Back" },
        { "a fully transparent group still takes the pointer", (_, _, f) => f.AddComponent<CanvasGroup>(g => g.alpha = 0f), 150, "Front" },
        { "an inner group cannot undo an outer one that blocks nothing", (_, _, f) => { f.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false); UiFixture.Box(f, "Inner", 100, 0, 100, 100).AddComponent<CanvasGroup>(); }, 150, "Back" },
        { "a mask hides children outside it from the pointer", (_, b, _) => { var m = UiFixture.Box(b, "Mask", 0, 0, 50, 50, raycastTarget: false); m.AddComponent<RectMask>(); UiFixture.Box(m, "Spill", 0, 60, 50, 30); }, 20, "Back" },
        { "a mask keeps children inside it hittable", (_, b, _) => { var m = UiFixture.Box(b, "Mask", 0, 0, 50, 100, raycastTarget: false); m.AddComponent<RectMask>(); UiFixture.Box(m, "Inside", 0, 40, 50, 30); }, 20, "Inside" },
        { "a canvas with a higher sorting order is on top though built first", (ui, _, _) =>
            {
                // Popup covers the whole canvas area. Making the overlay the first sibling leaves
                // its sorting order of 10 as the only reason for it to be on top.
                var overlay = ui.Host.ActiveScene.CreateGameObject("Overlay");
                overlay.AddComponent<Canvas>(c => c.sortingOrder = 10);
                UiFixture.Box(overlay, "Popup", 0, 0, 540, 960);
                overlay.SetAsFirstSibling();
            }, 150, "Popup" },
        { "a canvas with a lower sorting order stays below", (ui, _, _) =>
            {
                // The opposite case: this canvas is created last, and only its order of −1 keeps
                // it below.
                var under = ui.Host.ActiveScene.CreateGameObject("Under");
                under.AddComponent<Canvas>(c => c.sortingOrder = -1);
                UiFixture.Box(under, "Backdrop", 0, 0, 540, 960);
            }, 150, "Front" },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void Hit_testing_finds_the_top_most_raycast_target(string description, Action<UiFixture, GameObject, GameObject>? arrange, float x, string? expected)
    {
        var ui = Overlap(arrange);
        Assert.True(expected == ui.HitAt(x, 50), $"{description}: hit {ui.HitAt(x, 50) ?? "nothing"}");
    }

    private static (UiFixture ui, Button button, List<string> clicks) ButtonOnCanvas()
    {
        var ui = new UiFixture();
        var go = ui.Box("Play", 100, 100, 200, 80);
        var button = go.AddComponent<Button>();
        // A list instead of a counter, because the caller and the listener must share one object;
        // an int returned in the tuple would stay at 0.
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("play"));
        var label = UiFixture.Box(go, "Label", 110, 110, 100, 40);
        label.AddComponent<Text>(t => t.text = "Play");
        return (ui, button, clicks);
    }

    /// <summary>
    /// The button covers x 100..300 and y 100..180, so (150, 140), (160, 150) and (280, 170) are on
    /// it and (400, 400) is not. Only the ends of a gesture count here: sliding across the button,
    /// or leaving and coming back, still clicks once, while pressing or releasing elsewhere gives
    /// none. Hiding the button while it is held cancels the click.
    /// </summary>
    public static TheoryData<string, Action<UiFixture, Button>, int> ClickCases => new()
    {
        { "tap on the button", (ui, _) => ui.Host.Tap(new(150, 140)), 1 },
        { "tap on its label goes to the button", (ui, _) => ui.Host.Tap(new(120, 120)), 1 },
        { "press on it, slide a little and release on it", (ui, _) => ui.Host.Drag(new(150, 140), new(160, 150), new(280, 170)), 1 },
        { "press on it, release elsewhere", (ui, _) => ui.Host.Drag(new(150, 140), new(400, 400)), 0 },
        { "press elsewhere, release on it", (ui, _) => ui.Host.Drag(new(400, 400), new(150, 140)), 0 },
        { "press, leave and come back before release", (ui, _) => ui.Host.Drag(new(150, 140), new(400, 400), new(150, 140)), 1 },
        { "not interactable", (ui, b) => { b.interactable = false; ui.Host.Tap(new(150, 140)); }, 0 },
        { "switched off by a canvas group", (ui, b) => { ui.Canvas.AddComponent<CanvasGroup>(g => g.interactable = false); ui.Host.Tap(new(150, 140)); }, 0 },
        { "covered by a later image", (ui, _) => { ui.Box("Cover", 0, 0, 540, 960); ui.Host.Tap(new(150, 140)); }, 0 },
        { "covered by a non-raycast image", (ui, _) => { ui.Box("Glass", 0, 0, 540, 960, raycastTarget: false); ui.Host.Tap(new(150, 140)); }, 1 },
        { "two taps", (ui, _) => { ui.Host.Tap(new(150, 140)); ui.Host.Tap(new(150, 140)); }, 2 },
        { "button hidden between press and release", (ui, b) => { ui.Host.Press(new(150, 140)); b.gameObject.SetActive(false); ui.Host.Release(); }, 0 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_needs_press_and_release_on_the_same_button(string description, Action<UiFixture, Button> act, int expectedClicks)
    {
        var (ui, button, clicks) = ButtonOnCanvas();
        act(ui, button);
        // The message carries the case's description and the actual count.
        Assert.True(expectedClicks == clicks.Count, $"{description}: {clicks.Count} clicks");
    }

    [Fact]
    public void The_pressed_tint_shows_while_held()
    {
        var (ui, button, _) = ButtonOnCanvas();
        var image = button.GetComponent<Image>()!;
        // Press without Release keeps the button held, so its state can be read in the middle of
        // the gesture.
        ui.Host.Press(new(150, 140));
        Assert.Equal(SelectionState.Pressed, button.currentState);
        Assert.Equal(ColorBlock.Default.pressedColor, image.tint);
        ui.Host.Release();
        Assert.Equal(SelectionState.Normal, button.currentState);
        Assert.Equal(Color.White, image.tint);
        // No step runs between this and the assertions, so the tint has to change in the setter.
        // State colours go to tint only; color, which belongs to the user of the image, stays
        // white.
        button.interactable = false;
        Assert.Equal(ColorBlock.Default.disabledColor, image.tint);
        Assert.Equal(Color.White, image.color);
    }

    /// <summary>
    /// Writes each callback down as a line with its y value, so one list comparison checks the
    /// order, the number and the amounts of the events.
    /// </summary>
    private sealed class DragSurface : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Lines = [];

        public void OnBeginDrag(PointerEventData eventData) => Lines.Add($"begin {eventData.pressPosition.Y}");

        public void OnDrag(PointerEventData eventData) => Lines.Add($"drag {eventData.delta.Y}");

        public void OnEndDrag(PointerEventData eventData) => Lines.Add("end");

        public void OnScroll(PointerEventData eventData) => Lines.Add($"scroll {eventData.scrollDelta.Y}");
    }

    [Fact]
    public void A_drag_past_the_threshold_takes_the_gesture_from_a_button_inside_it()
    {
        var ui = new UiFixture();
        var list = ui.Box("List", 0, 0, 540, 600);
        var surface = list.AddComponent<DragSurface>();
        // The button fills part of the draggable list, so a press on it could become either a
        // click or a drag.
        var item = UiFixture.Box(list, "Item", 0, 100, 540, 100);
        var clicks = 0;
        item.AddComponent<Button>().onClick.AddListener(() => clicks++);

        // The first move of 5 stays under the threshold and reports nothing. The move to 170
        // passes it: begin gives the original press position 150, and drag gives only the latest
        // step, 170 − 155 = 15, then 150 − 170 = −20. The release is over the button again, but
        // the drag has taken the gesture, so there is no click.
        ui.Host.Drag(new(270, 150), new(270, 155), new(270, 170), new(270, 150));
        Assert.Equal(0, clicks);
        Assert.Equal(["begin 150", "drag 15", "drag -20", "end"], surface.Lines);

        surface.Lines.Clear();
        // Never more than 5 from the press, so it remains a click and the list hears nothing.
        ui.Host.Drag(new(270, 150), new(270, 155), new(270, 150));
        Assert.Equal(1, clicks);
        Assert.Empty(surface.Lines);

        // The pointer is over the button, which does not handle scrolling, so the event goes up to
        // the list.
        ui.Host.Wheel(2f, new(270, 150));
        Assert.Equal(["scroll 2"], surface.Lines);
    }

    /// <summary>
    /// A bare component with just the two selection interfaces, so the test covers the event
    /// system's selection without InputField behaviour.
    /// </summary>
    private sealed class Field : Component, ISelectHandler, IDeselectHandler
    {
        public List<string> Lines = [];

        public void OnSelect() => Lines.Add("select");

        public void OnDeselect() => Lines.Add("deselect");
    }

    [Fact]
    public void Pressing_selects_the_pressed_field_and_pressing_elsewhere_deselects_it()
    {
        var ui = new UiFixture();
        var field = ui.Box("Field", 0, 0, 200, 50).AddComponent<Field>();
        ui.Host.Tap(new(10, 10));
        Assert.Same(field.gameObject, ui.Host.World.EventSystem.selectedGameObject);
        // Nothing lies at this point, so the press clears the selection instead of moving it to
        // another object.
        ui.Host.Tap(new(400, 400));
        Assert.Null(ui.Host.World.EventSystem.selectedGameObject);
        Assert.Equal(["select", "deselect"], field.Lines);
    }
}
