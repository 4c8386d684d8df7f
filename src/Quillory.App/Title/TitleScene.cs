/*
 * Builds the title screen once as a tree of game objects under one canvas. Build makes two
 * textures through a TextureOwner on the canvas root, so they are released when that root is
 * destroyed, then adds the background, title, card and bottom lines from back to front. The
 * helpers for images, discs and text go through AddBox, which places a box from its parent's
 * top-left corner, so positions inside the card or its panel are relative to that parent. Last,
 * the card and the loading line go to a TitleMotion, which animates them from then on.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.App.Title;

/// <summary>
/// The first screen until the game's own scenes are wired in: the name and tagline over a violet
/// gradient with soft lights and sparkles, and a half-scratched card showing a money prize.
/// Everything is laid out from the canvas's top-left corner in canvas units.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";
    public const string Title = "Quillory";
    // No currency is chosen yet on the splash, so nothing here names one.
    public const string Tagline = "Scratch. Win. Cash out from 10.00";
    public const string LoadingLine = "Loading…";
    public const string Footer = "Free to play • No purchase needed";
    public const string Prize = "10.00";

    /// <summary>The coin's mark: the game's own, not a currency's.</summary>
    public const string CoinSign = "Q";

    /// <summary>Where the card rests before it starts to float.</summary>
    public static readonly Rect CardRect = new(70f, 430f, 400f, 260f);

    private static readonly Color Top = Color.FromHex("#1E0F47");
    private static readonly Color Bottom = Color.FromHex("#5B1A78");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color PaleGold = Color.FromHex("#FFF0B3");
    private static readonly Color DeepGold = Color.FromHex("#E0A526");
    private static readonly Color Silver = Color.FromHex("#BFC6D1");
    private static readonly Color PrizeGreen = Color.FromHex("#1F8A4C");
    private static readonly Color Ink = Color.FromHex("#3A2A10");

    private static readonly Vector2[] Sparkles = [new(40f, 395f), new(455f, 110f), new(500f, 395f), new(60f, 760f), new(440f, 745f), new(130f, 70f)];

    public static void Build(Scene scene, TitleFonts fonts)
    {
        // Checked before anything is created, so a null argument leaves the scene untouched.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(fonts);
        // The same colour as the gradient's first row, so whatever the canvas leaves uncovered
        // matches the top of the screen.
        scene.world.clearColor = Top;
        var root = scene.CreateGameObject("Title Canvas");
        root.AddComponent<Canvas>();
        var textures = root.AddComponent<TextureOwner>();
        var graphics = scene.world.Graphics;
        var gradient = textures.Create(graphics, 1, TitleArt.GradientHeight, TitleArt.VerticalGradient(Top, Bottom), "title-gradient");
        var glow = textures.Create(graphics, TitleArt.GlowSize, TitleArt.GlowSize, TitleArt.Glow(), "title-glow");

        AddBackground(root, gradient, glow);
        AddTitle(root, fonts);
        var card = AddCard(root, fonts);
        // The 0.55 holds only until TitleMotion starts; its fade then runs from 0.2 to 0.9, with
        // 0.55 as the midpoint.
        var loading = AddText(root, "Loading", new Rect(0f, 850f, 540f, 22f), LoadingLine, fonts.Regular, 22f, Color.White.WithAlpha(0.55f));
        AddText(root, "Footer", new Rect(0f, 905f, 540f, 16f), Footer, fonts.Regular, 16f, Color.White.WithAlpha(0.5f));

        // Both targets are set here because TitleMotion reads them a single time, in its Start.
        root.AddComponent<TitleMotion>(m =>
        {
            m.card = card;
            m.loadingLine = loading;
        });
    }

    private static void AddBackground(GameObject root, Sprite gradient, Sprite glow)
    {
        AddImage(root, "Gradient", new Rect(0f, 0f, 540f, 960f), Color.White).sprite = gradient;
        // The glow texture is white, so one sprite serves both lights and each image's colour
        // tints it. The boxes may overhang the canvas: this one starts at x = 60 - 230 = -170.
        AddImage(root, "Violet Light", Around(new Vector2(60f, 130f), 230f), Color.FromHex("#8A4DFF")).sprite = glow;
        AddImage(root, "Pink Light", Around(new Vector2(500f, 830f), 260f), Color.FromHex("#FF4FA3")).sprite = glow;
        foreach (var sparkle in Sparkles)
        {
            AddDisc(root, "Sparkle Halo", sparkle, 9f, PaleGold.WithAlpha(0.15f));
            AddDisc(root, "Sparkle", sparkle, 3.5f, PaleGold.WithAlpha(0.9f));
        }
    }

    private static void AddTitle(GameObject root, TitleFonts fonts)
    {
        const float top = 170f;
        // The shadow and the title share this size, so they differ only by the 6 units of offset.
        // The tagline's position also follows from it: at the full 110 it sits at 170 + 110 + 28 =
        // 308, and it moves up when the title shrinks.
        var size = FitSize(fonts.Bold, Title, 110f, 460f);
        AddText(root, "Title Shadow", new Rect(0f, top + 6f, 540f, size), Title, fonts.Bold, size, Color.Black.WithAlpha(0.35f));
        AddText(root, "Title", new Rect(0f, top, 540f, size), Title, fonts.Bold, size, Color.White);
        var taglineSize = FitSize(fonts.Regular, Tagline, 28f, 470f);
        AddText(root, "Tagline", new Rect(0f, top + size + 28f, 540f, taglineSize), Tagline, fonts.Regular, taglineSize, Gold);
    }

    /// <summary>A gold card with a white prize panel whose right part is still under the silver cover, the coin at its edge.</summary>
    private static RectTransform AddCard(GameObject root, TitleFonts fonts)
    {
        // An empty box that holds all the card's parts, so moving this one transform carries the
        // shadow, text, panel and coin along.
        var card = AddBox(root, "Card", CardRect);
        var size = CardRect.size;
        AddImage(card, "Shadow", new Rect(0f, 10f, size.X, size.Y), Color.Black.WithAlpha(0.3f)).cornerRadius = 28f;
        // Rim and face are the card's box grown and shrunk by 2.5, with radii 28 + 2.5 and 28 -
        // 2.5 so the corners stay concentric. The face covers the rim's middle, leaving a pale
        // ring 5 units wide.
        AddImage(card, "Rim", new Rect(-2.5f, -2.5f, size.X + 5f, size.Y + 5f), PaleGold).cornerRadius = 30.5f;
        AddImage(card, "Face", new Rect(2.5f, 2.5f, size.X - 5f, size.Y - 5f), Gold).cornerRadius = 25.5f;
        AddText(card, "Heading", new Rect(0f, 22f, size.X, 22f), "WIN UP TO", fonts.Bold, 22f, Ink);

        // For the 400 by 260 card this is 340 by 168, leaving 30 units at the sides and the bottom
        // and 62 at the top for the heading.
        var panelRect = new Rect(30f, 62f, size.X - 60f, size.Y - 92f);
        var panel = AddImage(card, "Panel", panelRect, Color.White);
        panel.cornerRadius = 18f;
        var panelObject = panel.gameObject;
        // Centred on the whole panel, not on its scratched part, so the cover added next hides the
        // right end of the amount.
        AddText(panelObject, "Prize", new Rect(0f, (panelRect.height - 60f) / 2f, panelRect.width, 60f), Prize, fonts.Bold, 60f, PrizeGreen);
        AddCover(panelObject, panelRect.size, fonts);
        return (RectTransform)card.transform;
    }

    private static void AddCover(GameObject panel, Vector2 panelSize, TitleFonts fonts)
    {
        // In the panel's own units: 340 * 0.58 = 197.2, which leaves a cover 142.8 wide.
        var scratchedTo = panelSize.X * 0.58f;
        const float edgeBite = 11f;

        var cover = AddBox(panel, "Cover", new Rect(scratchedTo, 0f, panelSize.X - scratchedTo, panelSize.Y));
        cover.AddComponent<RectMask>();
        // The foil is as large as the panel and shifted back by the cover's offset, so its right
        // corners fall exactly on the panel's rounded ones. The mask cuts off the part left of the
        // scratch line, which gives a straight left side.
        AddImage(cover, "Foil", new Rect(-scratchedTo, 0f, panelSize.X, panelSize.Y), Silver).cornerRadius = 18f;
        // Stripes stop short of the rounded corner so they never show over the card.
        for (var x = 18f; x + 7f <= panelSize.X - scratchedTo - 18f; x += 24f)
            AddImage(cover, "Foil Stripe", new Rect(x, 0f, 7f, panelSize.Y), Color.White.WithAlpha(0.2f));

        // A ragged edge where the coin has been.
        var edge = AddBox(panel, "Cover Edge", new Rect(scratchedTo - edgeBite, 0f, panelSize.X - scratchedTo + edgeBite, panelSize.Y));
        // A second mask, begun 11 units further left, since the cover's own would cut the discs at
        // the scratch line. It also trims the first and last discs, which reach past the panel's
        // top and bottom.
        edge.AddComponent<RectMask>();
        var row = 0;
        // Rows are one disc diameter apart, so the discs touch: y = 8, 30, 52 and so on to 162 in
        // a panel 168 high. Odd rows shift 4 units right, which makes the edge uneven.
        for (var y = 8f; y < panelSize.Y; y += 2f * edgeBite, row++)
            AddDisc(edge, "Foil Edge", new Vector2(edgeBite + (row % 2 == 0 ? 0f : 4f), y), edgeBite, Silver);

        // The coin hangs over the panel's lower edge, from 160 - 34 to 160 + 34 against a height
        // of 168. It is therefore a child of the panel, outside the two masked boxes, and is added
        // last so it covers the foil.
        var coin = new Vector2(scratchedTo, panelSize.Y - 8f);
        AddDisc(panel, "Coin Shadow", coin + new Vector2(3f, 4f), 34f, Color.Black.WithAlpha(0.25f));
        AddDisc(panel, "Coin Rim", coin, 34f, DeepGold);
        AddDisc(panel, "Coin", coin, 27f, Gold);
        var sign = AddText(panel, "Coin Sign", Around(coin, 34f), CoinSign, fonts.Bold, 36f, Ink);
        // This box is 68 units tall for 36-unit text, unlike the others, whose height equals their
        // font size, so the sign needs centring vertically too.
        sign.verticalAlignment = VerticalAlignment.Middle;
    }

    /// <summary>
    /// Zero anchors and pivot make the anchored position a plain offset from the parent's top-left
    /// corner, with y growing downwards. The layout numbers above depend on this.
    /// </summary>
    private static GameObject AddBox(GameObject parent, string name, Rect rect)
    {
        var box = new GameObject(name, parent);
        box.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.sizeDelta = rect.size;
            r.anchoredPosition = rect.position;
        });
        return box;
    }

    private static Image AddImage(GameObject parent, string name, Rect rect, Color color) =>
        AddBox(parent, name, rect).AddComponent<Image>(i =>
        {
            i.color = color;
            // Decoration only, so it does not take pointer hits; AddText does the same.
            i.raycastTarget = false;
        });

    /// <summary>
    /// A square whose corner radius is half its side comes out as a circle.
    /// </summary>
    private static void AddDisc(GameObject parent, string name, Vector2 centre, float radius, Color color) =>
        AddImage(parent, name, Around(centre, radius), color).cornerRadius = radius;

    private static Text AddText(GameObject parent, string name, Rect rect, string text, IFont font, float size, Color color) =>
        AddBox(parent, name, rect).AddComponent<Text>(t =>
        {
            t.text = text;
            t.font = font;
            t.fontSize = size;
            t.color = color;
            t.horizontalAlignment = HorizontalAlignment.Center;
            t.wordWrap = false;
            t.raycastTarget = false;
        });

    /// <summary>
    /// The square box that encloses a circle.
    /// </summary>
    private static Rect Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);

    /// <summary>The preferred size, shrunk just enough for the text to fit the width.</summary>
    private static float FitSize(IFont font, string text, float preferred, float maxWidth)
    {
        // Assumes width grows in proportion to size. If the text measures 528 at 110 and 460 is
        // allowed, the result is 110 * 460 / 528, about 95.8. A zero width returns the preferred
        // size and never reaches the division.
        var width = font.Measure(text, preferred).X;
        return width <= maxWidth ? preferred : preferred * maxWidth / width;
    }
}
