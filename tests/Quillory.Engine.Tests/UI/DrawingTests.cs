/*
 * Renders small UI trees through a headless host and inspects the recorded draw commands instead
 * of pixels. Most tests build boxes with UiFixture, call Render and check the kind, rectangle,
 * colour, scissor or text of the commands, whose order is the drawing order. The last test calls a
 * RecordingRenderer directly to check that it rejects unmatched calls.
 */
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Active_graphics_draw_in_hierarchy_order_with_group_alpha()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 540, 960);
        panel.GetComponent<Image>()!.color = Color.FromHex("#336699");
        panel.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var card = UiFixture.Box(panel, "Card", 20, 20, 100, 100);
        card.GetComponent<Image>()!.cornerRadius = 12;
        // An inactive object produces no command, and neither does a group with alpha 0 or the box
        // beneath it.
        UiFixture.Box(panel, "Hidden", 0, 0, 10, 10).SetActive(false);
        var faded = UiFixture.Box(panel, "Faded", 0, 0, 10, 10);
        faded.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        UiFixture.Box(faded, "UnderFaded", 0, 0, 10, 10);
        ui.Box("Top", 0, 900, 540, 60);

        var frame = ui.Host.Render().Commands;

        // Index 0 is the clear, followed by the panel, the card and the top box. The card's corner
        // radius is what turns its command into a RoundedRect.
        Assert.Equal([DrawKind.Clear, DrawKind.Rect, DrawKind.RoundedRect, DrawKind.Rect], frame.Select(c => c.Kind));
        Assert.Equal(0.5f, frame[1].Color.a);
        Assert.Equal(new Rect(20, 20, 100, 100), frame[2].Rect);
        Assert.Equal(12, frame[2].Radius);
        Assert.Equal(new Rect(0, 900, 540, 60), frame[3].Rect);
        // The panel's alpha of 0.5 must not carry over to its sibling.
        Assert.Equal(1f, frame[3].Color.a);
    }

    [Fact]
    public void A_mask_clips_its_children_only()
    {
        var ui = new UiFixture();
        var mask = ui.Box("Mask", 10, 10, 100, 100);
        mask.AddComponent<RectMask>();
        UiFixture.Box(mask, "Inside", 0, 0, 300, 300);
        ui.Box("After", 0, 0, 5, 5);

        var frame = ui.Host.Render().Commands;

        // The mask's own image is drawn unclipped. The 300 by 300 child is limited to the mask's
        // rectangle, and the box after it has no scissor, which shows the clip was removed again.
        Assert.Null(frame[1].Scissor);
        Assert.Equal(new Rect(10, 10, 100, 100), frame[2].Scissor);
        Assert.Null(frame[3].Scissor);
    }

    [Fact]
    public void A_sprite_draws_its_source_rect_and_can_keep_its_aspect()
    {
        var ui = new UiFixture();
        // The buffer holds 4 bytes for each of the 4 × 2 pixels.
        var texture = ui.Host.Renderer.CreateTexture(4, 2, new byte[4 * 2 * 4]);
        var image = ui.Box("Coin", 0, 0, 100, 100).GetComponent<Image>()!;
        image.sprite = Sprite.Create(texture, "coin");
        image.preserveAspect = true;

        var draw = ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Texture);

        Assert.Same(texture, draw.Texture);
        Assert.Equal(new Rect(0, 0, 4, 2), draw.Source);
        // A 2:1 sprite in a 100 by 100 box keeps the full width and takes half the height. The
        // spare 50 is split evenly, hence y = 25.
        Assert.Equal(new Rect(0, 25, 100, 50), draw.Rect);
    }

    /// <summary>
    /// A width of 40 holds four characters: "Play now" breaks at its space, which is dropped, and
    /// "abcdefgh" is split inside the word. Centred "one" is 30 wide, so x = (200 - 30) / 2 = 85.
    /// The last line counts as 20 high rather than 25, so two lines take 45 and start at (100 - 45)
    /// / 2 = 27.5, and a single bottom line sits at 80.
    /// </summary>
    [Theory]
    [InlineData("Play now", 200f, true, HorizontalAlignment.Left, VerticalAlignment.Top, new[] { "Play now" }, new[] { 0f }, new[] { 0f })]
    [InlineData("Play now", 40f, true, HorizontalAlignment.Left, VerticalAlignment.Top, new[] { "Play", "now" }, new[] { 0f, 0f }, new[] { 0f, 25f })]
    [InlineData("Play now", 40f, false, HorizontalAlignment.Left, VerticalAlignment.Top, new[] { "Play now" }, new[] { 0f }, new[] { 0f })]
    [InlineData("abcdefgh", 40f, true, HorizontalAlignment.Left, VerticalAlignment.Top, new[] { "abcd", "efgh" }, new[] { 0f, 0f }, new[] { 0f, 25f })]
    [InlineData("one\ntwo", 200f, true, HorizontalAlignment.Center, VerticalAlignment.Middle, new[] { "one", "two" }, new[] { 85f, 85f }, new[] { 27.5f, 52.5f })]
    [InlineData("hi", 200f, true, HorizontalAlignment.Right, VerticalAlignment.Bottom, new[] { "hi" }, new[] { 180f }, new[] { 80f })]
    public void Text_wraps_and_aligns_inside_its_rect(
        string content, float width, bool wrap, HorizontalAlignment horizontal, VerticalAlignment vertical,
        string[] expectedLines, float[] expectedX, float[] expectedY)
    {
        // The recording font: each character is half the size wide (10 at size 20), lines 25 apart.
        var ui = new UiFixture();
        var label = new GameObject("Label", ui.Canvas);
        // Centring the rect at half its size puts its top left corner at the origin, so expected
        // positions can be read as offsets within the rect.
        label.AddComponent<RectTransform>().Place(new(0, 0), new(width, 100), new(width / 2, 50));
        label.AddComponent<Text>(t =>
        {
            t.text = content;
            t.fontSize = 20;
            t.wordWrap = wrap;
            t.horizontalAlignment = horizontal;
            t.verticalAlignment = vertical;
        });

        var texts = ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Text).ToList();

        Assert.Equal(expectedLines, texts.Select(t => t.Text));
        Assert.Equal(expectedX, texts.Select(t => t.Position.X));
        Assert.Equal(expectedY, texts.Select(t => t.Position.Y));
    }

    [Fact]
    public void Unbalanced_renderer_calls_are_refused()
    {
        var renderer = new RecordingRenderer();
        // Nothing has been pushed or begun on this new renderer, so both closing calls lack a
        // partner.
        Assert.Throws<InvalidOperationException>(renderer.PopScissor);
        Assert.Throws<InvalidOperationException>(renderer.EndRenderTarget);
        var texture = renderer.CreateTexture(1, 1, new byte[4]);
        renderer.Release(texture);
        Assert.Throws<InvalidOperationException>(() => renderer.Release(texture));
        // The refused second release must not lower the count again, which would make it -1.
        Assert.Equal(0, renderer.LiveTextureCount);
    }
}
