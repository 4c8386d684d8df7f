/*
 * Covers RenderCache, which draws a subtree into an off-screen layer and then shows that layer as
 * one texture until something inside changes. Tests render frames with a recording renderer and
 * inspect its commands: one with a Target went into a layer, one without went to the screen. They
 * combine this with redrawCount, which counts how often the layer was drawn. Most start from
 * CachedPanel, a panel with one image and one text.
 */
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class RenderCacheTests
{
    [Fact]
    public void A_cached_subtree_is_drawn_into_its_layer_once_and_the_layer_shown_every_frame()
    {
        var (ui, cache, _) = CachedPanel();

        var first = ui.Host.Render().Commands.ToList();
        var layer = Assert.Single(first, c => c.Kind == DrawKind.Texture && c.Target is null).Texture;
        // The layer is cleared before the panel's image and label go in, so nothing of an earlier
        // picture can show through.
        Assert.Equal([DrawKind.Clear, DrawKind.Rect, DrawKind.Text], first.Where(c => c.Target is not null).Select(c => c.Kind));
        var second = ui.Host.Render().Commands;

        Assert.Equal(1, cache.redrawCount);
        var shown = second.Single(c => c.Target is null && c.Kind != DrawKind.Clear);
        Assert.Same(layer, shown.Texture);
        Assert.Equal(new Rect(10, 20, 200, 100), shown.Rect);
        // Source and destination are the same, so the layer holds the picture at its canvas
        // coordinates and not moved to the layer's corner.
        Assert.Equal(shown.Rect, shown.Source);
    }

    [Fact]
    public void The_layer_receives_the_same_calls_as_drawing_directly()
    {
        static (UiFixture, GameObject) Scene()
        {
            // Mixes rotation, a radial fill, a mask and text, so that the comparison covers
            // rotation, points, scissor and strings.
            var ui = new UiFixture();
            var root = ui.Box("Root", 0, 0, 540, 960);
            var turned = UiFixture.Box(root, "Turned", 40, 40, 60, 30);
            turned.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, 30);
            var dial = UiFixture.Box(root, "Dial", 200, 40, 50, 50).GetComponent<Image>()!;
            dial.type = ImageType.Filled;
            dial.fillMethod = FillMethod.Radial360;
            dial.fillAmount = 0.3f;
            var mask = UiFixture.Box(root, "Mask", 0, 300, 100, 100);
            mask.AddComponent<RectMask>();
            UiFixture.Box(mask, "Inside", 0, 0, 300, 300).AddComponent<Text>(t => t.text = "clipped");
            return (ui, root);
        }
        var (direct, _) = Scene();
        var (cached, root) = Scene();
        root.AddComponent<RenderCache>();

        // Turns a command into text so that the points compare by value. Target is left out
        // because it is bound to differ between the two ways of drawing.
        static string Describe(DrawCommand c) => $"{c.Kind} {c.Rect} {c.Color} {c.Rotation} {c.Text} {c.Scissor} {string.Join(";", c.Points ?? [])}";
        var expected = direct.Host.Render().Commands.Where(c => c.Kind != DrawKind.Clear).Select(Describe).ToList();
        // Keeps only what went into the layer, without its clear; the texture that shows the layer
        // on screen drops out through the Target filter.
        var layer = cached.Host.Render().Commands.Where(c => c.Target is not null && c.Kind != DrawKind.Clear).Select(Describe).ToList();

        Assert.Equal(expected, layer);
    }

    /// <summary>
    /// Each case alters the subtree in another way, and none calls MarkDirty, so the cache has to
    /// notice by itself.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Changes => new()
    {
        { "text", panel => panel.GetComponentInChildren<Text>()!.text = "Shop" },
        { "colour", panel => panel.GetComponent<Image>()!.tint = new Color(0.5f, 0.5f, 0.5f) },
        { "position", panel => panel.GetComponentInChildren<Text>()!.rectTransform.anchoredPosition += new System.Numerics.Vector2(3, 0) },
        { "hidden child", panel => panel.GetComponentInChildren<Text>()!.gameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_layer_is_redrawn_in_the_frame_the_subtree_changes(string change, Action<GameObject> apply)
    {
        var (ui, cache, panel) = CachedPanel();
        ui.Host.Render();

        apply(panel);
        var changed = ui.Host.Render().Commands.Count(c => c.Target is not null);
        // An unchanged frame after the change. The total must stay at 2: one draw at the start and
        // one for the change.
        ui.Host.Render();

        Assert.True(changed > 0, change);
        Assert.Equal(2, cache.redrawCount);
    }

    [Fact]
    public void Marking_dirty_redraws_a_picture_whose_texture_pixels_changed()
    {
        var (ui, cache, _) = CachedPanel();
        ui.Host.Render();

        // Nothing the cache could notice has changed here, so the second redraw comes from this
        // call alone.
        cache.MarkDirty();
        ui.Host.Render();

        Assert.Equal(2, cache.redrawCount);
    }

    [Fact]
    public void The_layer_is_cut_to_the_cache_rect_and_any_enclosing_mask()
    {
        var ui = new UiFixture();
        var mask = ui.Box("Mask", 0, 0, 100, 500);
        mask.AddComponent<RectMask>();
        // Inside the mask, x 50.5..100 is visible; the left edge goes down to the whole unit 50,
        // giving a width of 50. The height of 40 comes from the cache's own rectangle, which cuts
        // the 300 × 300 child.
        var cached = UiFixture.Box(mask, "Cached", 50.5f, 10, 200, 40);
        cached.AddComponent<RenderCache>();
        UiFixture.Box(cached, "Overflow", 0, 0, 300, 300);

        var shown = ui.Host.Render().Commands.Last(c => c.Kind == DrawKind.Texture);

        Assert.Equal(new Rect(50, 10, 50, 40), shown.Rect);
        Assert.Equal(new Rect(0, 0, 100, 500), shown.Scissor);
    }

    [Fact]
    public void A_disabled_cache_draws_its_subtree_directly_and_a_destroyed_one_frees_its_layer()
    {
        var (ui, cache, panel) = CachedPanel();
        // Taken before the first render, because the layer is created only when the cache first
        // draws.
        var targetsBefore = ui.Host.Renderer.LiveRenderTargetCount;
        ui.Host.Render();
        Assert.Equal(targetsBefore + 1, ui.Host.Renderer.LiveRenderTargetCount);

        // While disabled, the label must reach the screen directly, with no command aimed at a
        // layer.
        cache.enabled = false;
        var frame = ui.Host.Render().Commands;
        Assert.All(frame, c => Assert.Null(c.Target));
        Assert.Contains(frame, c => c.Kind == DrawKind.Text);

        EngineObject.Destroy(panel);
        ui.Host.Step();
        Assert.Equal(targetsBefore, ui.Host.Renderer.LiveRenderTargetCount);
    }

    [Fact]
    public void A_cache_inside_a_cache_draws_as_part_of_the_outer_picture()
    {
        var (ui, outer, panel) = CachedPanel();
        var inner = UiFixture.Box(panel, "Inner", 0, 0, 20, 20).AddComponent<RenderCache>();

        var frame = ui.Host.Render().Commands;

        Assert.Equal(1, outer.redrawCount);
        // The inner cache draws nothing of its own: its content goes straight into the outer
        // layer, and a single texture reaches the screen.
        Assert.Equal(0, inner.redrawCount);
        Assert.Single(frame, c => c.Kind == DrawKind.Texture && c.Target is null);
    }

    [Fact]
    public void A_live_node_ends_the_cached_part_and_it_and_what_follows_draw_over_the_layer_inside_the_same_clips()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 300, 300);
        var cache = panel.AddComponent<RenderCache>();
        UiFixture.Box(panel, "Still", 10, 10, 50, 50);
        var mask = UiFixture.Box(panel, "Mask", 0, 100, 200, 200);
        mask.AddComponent<RectMask>();
        var under = UiFixture.Box(mask, "Under", 0, 0, 100, 100).GetComponent<Image>()!;
        var cover = UiFixture.Box(mask, "Cover", 0, 0, 400, 400);
        // Cuts the drawing order in two. Panel, Still, Mask and Under come before it and make up
        // the four rectangles in the layer; Cover, After and Last are drawn on the screen every
        // frame.
        cover.AddComponent<DrawLive>();
        UiFixture.Box(mask, "After", 0, 0, 150, 40).AddComponent<Text>(t => t.text = "over");
        UiFixture.Box(panel, "Last", 250, 250, 100, 100);

        var frame = ui.Host.Render().Commands.ToList();

        Assert.Equal(4, frame.Count(c => c.Target is not null && c.Kind == DrawKind.Rect));
        var onScreen = frame.Where(c => c.Target is null && c.Kind != DrawKind.Clear).ToList();
        Assert.Equal([DrawKind.Texture, DrawKind.Rect, DrawKind.Rect, DrawKind.Text, DrawKind.Rect], onScreen.Select(c => c.Kind));
        Assert.Equal(new Rect(0, 0, 300, 300), onScreen[0].Rect);
        // Cover and After are inside the mask, so its clip must be set again on the screen. Last
        // is outside the mask and is held only by the cache's rectangle, which cuts it from 350 to
        // 300.
        Assert.Equal(new Rect(0, 100, 200, 200), onScreen[1].Scissor);
        Assert.Equal(new Rect(0, 100, 200, 200), onScreen[3].Scissor);
        Assert.Equal(new Rect(0, 0, 300, 300), onScreen[4].Scissor);
        // Each clip pushed for the live part has been popped again, even though the cached part
        // ended in the middle of the mask.
        Assert.Equal(0, ui.Host.Renderer.ScissorDepth);

        // A change in the live part must not cost a redraw, while the change to Under below must,
        // because Under is in the layer.
        cover.GetComponent<Image>()!.tint = new Color(0.2f, 0.2f, 0.2f);
        ui.Host.Render();
        Assert.Equal(1, cache.redrawCount);

        under.tint = new Color(0.2f, 0.2f, 0.2f);
        ui.Host.Render();
        Assert.Equal(2, cache.redrawCount);
    }

    [Fact]
    public void A_settling_cache_draws_a_changing_picture_directly_and_caches_it_once_it_holds_still()
    {
        var (ui, cache, panel) = CachedPanel();
        cache.settleFrames = 2;

        // True only in a frame that draws into the layer. A frame that merely shows a finished
        // layer gives false, which is why the fourth render is expected to be false.
        static bool Layered(RecordingRenderer r) => r.Commands.Any(c => c.Target is not null);
        var first = ui.Host.Render();
        Assert.False(Layered(first));
        // Drawn directly, the content is still clipped to the cache's rectangle, so the picture
        // does not change when caching sets in.
        Assert.Equal(new Rect(10, 20, 200, 100), first.Commands.Single(c => c.Kind == DrawKind.Text).Scissor);
        Assert.False(Layered(ui.Host.Render()));
        Assert.True(Layered(ui.Host.Render()));
        Assert.False(Layered(ui.Host.Render()));
        Assert.Equal(1, cache.redrawCount);

        // The change starts the wait again: this frame and the next draw directly, and the third
        // fills the layer for the second time.
        panel.GetComponentInChildren<Text>()!.text = "Shop";
        Assert.Contains("Shop", ui.Host.Render().Texts);
        ui.Host.Render();
        ui.Host.Render();
        Assert.Equal(2, cache.redrawCount);
    }

    private static (UiFixture Ui, RenderCache Cache, GameObject Panel) CachedPanel()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 10, 20, 200, 100);
        var cache = panel.AddComponent<RenderCache>();
        var label = new GameObject("Label", panel);
        // The label has no image, so the panel yields exactly one rectangle and one text, on which
        // the command checks above rely.
        label.AddComponent<RectTransform>().Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 30), new System.Numerics.Vector2(50, 15));
        label.AddComponent<Text>(t => t.text = "Play");
        return (ui, cache, panel);
    }
}
