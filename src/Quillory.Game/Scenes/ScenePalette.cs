using Quillory.Engine;

/// <summary>The main scene's palette: every colour its screens are drawn in, by name.</summary>
public static class ScenePalette
{
    public static readonly Color Night = Color.FromHex("#1E0F47");
    public static readonly Color Plum = Color.FromHex("#3A1766");
    public static readonly Color Panel = Color.FromHex("#2B1A5C");
    public static readonly Color PanelEdge = Color.FromHex("#4B2F8F");
    public static readonly Color Ink = Color.FromHex("#FFFFFF");
    public static readonly Color Muted = Color.FromHex("#C9BFEA");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color DeepGold = Color.FromHex("#E0A526");
    public static readonly Color Track = Color.FromHex("#140A33");
    public static readonly Color Coral = Color.FromHex("#FF6B8B");
    public static readonly Color Leaf = Color.FromHex("#2E7D32");
    public static readonly Color Dim = Color.FromHex("#0B0620").WithAlpha(0.78f);

    /// <summary>Behind a card's prize label.</summary>
    public static readonly Color Plate = Color.FromHex("#1E0F47").WithAlpha(0.82f);

    /// <summary>Untinted: a sprite shows in its own colours.</summary>
    public static readonly Color Sprite = Color.White;

    /// <summary>Nothing drawn: an area that only takes the pointer.</summary>
    public static readonly Color Clear = Color.White.WithAlpha(0f);

    public static readonly Color Shine = Color.White.WithAlpha(0.7f);
    public static readonly Color PanelShadow = Color.Black.WithAlpha(0.28f);
    public static readonly Color CardShadow = Color.Black.WithAlpha(0.3f);
    public static readonly Color TitleShadow = Color.Black.WithAlpha(0.35f);

    // The notices (status, offline, account, links) speak the same language as every other screen: the
    // panel, its gold title and white text, the gold action. The names stay for the screens that use them.
    public static readonly Color Shade = new(0.05f, 0.04f, 0.12f);
    public static readonly Color Paper = Panel;
    public static readonly Color PaperTitle = Gold;
    public static readonly Color PaperText = Ink;
    public static readonly Color Amber = Gold;
    public static readonly Color Social = new(0.23f, 0.35f, 0.6f);
    public static readonly Color Quiet = PanelEdge;
    public static readonly Color Error = Coral;

    /// <summary>
    /// Every pairing of text and the ground it is drawn on that the screens use, by where it is seen; each
    /// must read at WCAG AA (a contrast of 4.5 or more).
    /// </summary>
    public static readonly IReadOnlyList<(string Where, Color Text, Color Ground)> TextPairs =
    [
        ("titles and amounts on a panel", Ink, Panel),
        ("captions on a panel", Muted, Panel),
        ("gold headings on a panel", Gold, Panel),
        ("text on the night background", Ink, Night),
        ("captions on the night background", Muted, Night),
        ("text on the plum background", Ink, Plum),
        ("wallet and chips on the track", Ink, Track),
        ("gold chips on the track", Gold, Track),
        ("captions on the track", Muted, Track),
        ("prize labels on their plate", Ink, Plate),
        ("the bonus amount on its gold slot", Night, Gold),
        ("errors on a panel", Error, Panel),
        ("an edge-coloured chip", Ink, PanelEdge),
        ("a sale badge", Night, Coral),
        ("a positive note", Ink, Leaf),
    ];

    /// <summary>WCAG contrast ratio of two colours (1 to 21), the ground taken as laid over the night background.</summary>
    public static float Contrast(Color text, Color ground)
    {
        var solidGround = Over(ground, Night);
        var a = Luminance(Over(text, solidGround));
        var b = Luminance(solidGround);
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    private static Color Over(Color top, Color below) => new(
        top.r * top.a + below.r * (1f - top.a),
        top.g * top.a + below.g * (1f - top.a),
        top.b * top.a + below.b * (1f - top.a));

    private static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
