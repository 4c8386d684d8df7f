using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class TextAndImageTests
{
    /// <summary>
    /// Expected runs are written as text|colour|bold|link, joined by semicolons, with a dash where
    /// a style is absent. In the nested case the link keeps the red around it. Tags that cannot be
    /// matched or read stay in the text and do not split the run.
    /// </summary>
    public static TheoryData<string, string, string> MarkupCases => new()
    {
        { "plain", "Hello", "Hello|-|-|-" },
        { "bold span", "a <b>bold</b> word", "a |-|-|-;bold|-|b|-; word|-|-|-" },
        { "colour and nested link", "<color=#FF0000>red <link=\"faq\">see</link></color>!", "red |#FF0000|-|-;see|#FF0000|-|faq;!|-|-|-" },
        { "unknown and unbalanced tags stay literal", "1 < 2 <i>x</b>", "1 < 2 <i>x</b>|-|-|-" },
        { "a bad colour stays literal", "<color=red>x</color>", "<color=red>x</color>|-|-|-" },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void Markup_becomes_styled_runs(string description, string source, string expected)
    {
        var parsed = RichTextMarkup.Parse(source);
        var runs = parsed.runs.Select(r =>
            $"{parsed.text.Substring(r.start, r.length)}|{(r.color is { } c ? $"#{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}" : "-")}|{(r.bold ? "b" : "-")}|{r.link ?? "-"}");
        Assert.True(expected == string.Join(";", runs), $"{description}: {string.Join(";", runs)}");
    }

    /// <summary>A label at (0, 0) 200 × 100 of size 20: 10 units a character, lines 25 apart.</summary>
    private static (UiFixture ui, Text text) Label(string content, Action<Text>? configure = null)
    {
        // The callback runs after the text and size are set, so a test can override either of
        // them.
        var ui = new UiFixture();
        var text = ui.Box("Label", 0, 0, 200, 100).AddComponent<Text>(t =>
        {
            t.text = content;
            t.fontSize = 20;
            configure?.Invoke(t);
        });
        return (ui, text);
    }

    [Fact]
    public void A_click_on_a_link_raises_its_id_and_a_click_beside_it_does_not()
    {
        var (ui, text) = Label("Read the <link=\"terms\">terms</link> and our <link=privacy>privacy policy</link>");
        text.gameObject.AddComponent<TextLinkClicks>();
        var clicked = new List<string>();
        text.linkClicked.AddListener(clicked.Add);

        // Lines: "Read the terms and" (y 0), "our privacy policy" (y 25).
        ui.Host.Tap(new(95, 10));
        ui.Host.Tap(new(50, 10));
        ui.Host.Tap(new(60, 35));
        ui.Host.Drag(new(95, 10), new(60, 35));
        ui.Host.Tap(new(195, 35));

        Assert.Equal(["terms", "privacy"], clicked);
        Assert.Equal("Read the terms and our privacy policy", text.parsedText);
    }

    [Fact]
    public void Runs_draw_in_their_own_colour_with_outline_and_shadow_underneath()
    {
        var (ui, _) = Label("ab<color=#00FF00>cd</color>", t =>
        {
            t.outlineWidth = 1;
            t.shadowOffset = new Vector2(2, 2);
            t.color = Color.White;
        });
        var texts = ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        // Two runs, each drawn as one shadow, eight outline copies and one face, make 20 commands.
        Assert.Equal(2 * (1 + 8 + 1), texts.Count);
        // Dropping black and translucent commands leaves the white and green faces.
        var faces = texts.Where(c => c.Color.a == 1f && c.Color != Color.Black).ToList();
        Assert.Equal(["ab", "cd"], faces.Select(f => f.Text));
        Assert.Equal(new Color(0, 1, 0), faces[1].Color);
        // The second run starts after two characters of 10 units. The first command sits at the
        // shadow's offset, which puts the shadow underneath because later commands draw on top.
        Assert.Equal(20f, faces[1].Position.X);
        Assert.Equal(new Vector2(2, 2), texts[0].Position);
    }

    /// <summary>
    /// "Hi" is 50 wide and 62.5 tall at size 50, so the maximum is chosen. The nine lines need 9 ×
    /// 12.5 = 112.5 at size 10, more than the 100 available, yet the result is still the minimum
    /// and never goes below it.
    /// </summary>
    [Theory]
    [InlineData("Hi", 50f)]
    // At 30 "A much longer" (13 × 15) still fits on a line; at 31 it wraps into three lines, too tall.
    [InlineData("A much longer sentence", 30f)]
    [InlineData("a\nb\nc\nd\ne\nf\ng\nh\ni", 10f)]
    public void Auto_size_picks_the_largest_size_that_fits(string content, float expected)
    {
        var (ui, text) = Label(content, t => { t.enableAutoSizing = true; t.fontSizeMin = 10; t.fontSizeMax = 50; });
        ui.Host.Render();
        Assert.Equal(expected, text.resolvedFontSize);
    }

    /// <summary>
    /// A quarter turn about the centre (270, 250) moves the bar from x 170..370, y 240..260 to x
    /// 260..280, y 150..350. The command keeps the unturned rectangle and carries the angle
    /// separately, while hits and worldRect use the turned shape. The two hit points each lie in
    /// just one of the shapes.
    /// </summary>
    [Fact]
    public void A_rotated_image_draws_turned_and_is_hit_only_inside_its_turned_rectangle()
    {
        var ui = new UiFixture();
        var bar = ui.Box("Bar", 170, 240, 200, 20);
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);

        var draw = ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Rect);
        Assert.Equal(90f, draw.Rotation);
        Assert.Equal(new Rect(170, 240, 200, 20), draw.Rect);
        Assert.Equal("Bar", ui.HitAt(270, 160));
        Assert.Null(ui.HitAt(180, 250));
        Assert.Equal(new Rect(260, 150, 20, 200), bar.GetComponent<RectTransform>()!.worldRect);
    }

    /// <summary>
    /// Draws a 10 × 20 sprite in a 100 × 200 box, so one sprite pixel covers 10 units. The single
    /// command returned may be a texture or a polygon, as straight fills give a rectangle and
    /// radial ones a list of points.
    /// </summary>
    private static DrawCommand FilledImage(Action<Image> configure)
    {
        var ui = new UiFixture();
        var texture = ui.Host.Renderer.CreateTexture(10, 20, new byte[10 * 20 * 4]);
        ui.Box("Dial", 0, 0, 100, 200).GetComponent<Image>()!.sprite = Sprite.Create(texture);
        var image = ui.Canvas.transform.GetChild(0).GetComponent<Image>()!;
        image.type = ImageType.Filled;
        configure(image);
        return ui.Host.Render().Commands.Single(c => c.Kind is DrawKind.Texture or DrawKind.Polygon);
    }

    /// <summary>
    /// A quarter of the width is 25 units on screen and 2.5 in the sprite; of the height, 50 and 5.
    /// Filling from the right or bottom also moves both starts, to 75 and 7.5 or to 150 and 15, so
    /// the picture is cropped and not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0, 0, 25, 200, 0, 0, 2.5f, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 75, 0, 25, 200, 7.5f, 0, 2.5f, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0, 150, 100, 50, 0, 15, 10, 5)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0, 0, 100, 50, 0, 0, 10, 5)]
    public void A_straight_fill_crops_the_sprite_and_the_rectangle_alike(FillMethod method, FillOrigin origin, float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var draw = FilledImage(i => { i.fillMethod = method; i.fillOrigin = origin; i.fillAmount = 0.25f; });
        Assert.Equal(new Rect(x, y, w, h), draw.Rect);
        Assert.Equal(new Rect(sx, sy, sw, sh), draw.Source);
    }

    /// <summary>
    /// Points are x, y pairs, beginning with the centre (50, 100). A clockwise quarter runs from
    /// the top (50, 0) through the corner (100, 0) to (100, 100). The anticlockwise one is listed
    /// from its far end back to the top, which keeps the same winding.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, new[] { 50f, 100f, 50f, 0f, 100f, 0f, 100f, 100f })]
    [InlineData(0.25f, false, new[] { 50f, 100f, 0f, 100f, 0f, 0f, 50f, 0f })]
    [InlineData(0.5f, true, new[] { 50f, 100f, 50f, 0f, 100f, 0f, 100f, 200f, 50f, 200f })]
    public void A_radial_fill_is_a_fan_from_the_centre_starting_at_the_top(float amount, bool clockwise, float[] expected)
    {
        var draw = FilledImage(i => { i.fillMethod = FillMethod.Radial360; i.fillOrigin = FillOrigin.Top; i.fillAmount = amount; i.fillClockwise = clockwise; });
        // Rounding to two decimals removes the small errors of computing edge points from angles,
        // so the arrays can be compared exactly.
        var points = draw.Points!.SelectMany(p => new[] { MathF.Round(p.X, 2), MathF.Round(p.Y, 2) }).ToArray();
        Assert.Equal(expected, points);
        Assert.NotNull(draw.Texture);
    }

    /// <summary>
    /// Pieces come row by row, so 0 is the top left corner, 4 the middle and 8 the bottom right.
    /// Corners keep their 10 × 10 size, and the middle stretches to 200 - 20 by 100 - 20.
    /// </summary>
    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var ui = new UiFixture();
        var texture = ui.Host.Renderer.CreateTexture(30, 30, new byte[30 * 30 * 4]);
        ui.Box("Panel", 0, 0, 200, 100).GetComponent<Image>()!.sprite = Sprite.Create(texture);
        var image = ui.Canvas.transform.GetChild(0).GetComponent<Image>()!;
        image.type = ImageType.Sliced;
        image.border = SliceBorder.All(10);

        var pieces = ui.Host.Render().Commands.Where(c => c.Kind == DrawKind.Texture).ToList();

        Assert.Equal(9, pieces.Count);
        Assert.Equal((new Rect(0, 0, 10, 10), new Rect(0, 0, 10, 10)), (pieces[0].Source, pieces[0].Rect));
        Assert.Equal((new Rect(10, 10, 10, 10), new Rect(10, 10, 180, 80)), (pieces[4].Source, pieces[4].Rect));
        Assert.Equal((new Rect(20, 20, 10, 10), new Rect(190, 90, 10, 10)), (pieces[8].Source, pieces[8].Rect));
    }
}
