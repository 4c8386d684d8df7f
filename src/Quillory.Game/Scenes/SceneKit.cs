using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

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

/// <summary>A rectangle in canvas units, from its parent's top-left corner.</summary>
public readonly record struct Frame(float X, float Y, float Width, float Height)
{
    /// <summary>The whole 540 × 960 canvas.</summary>
    public static readonly Frame Screen = new(0f, 0f, 540f, 960f);

    public Vector2 Size => new(Width, Height);

    /// <summary>A rectangle of that size in its parent's corner.</summary>
    public static Frame Sized(float width, float height) => new(0f, 0f, width, height);

    /// <summary>The square around a circle.</summary>
    public static Frame Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
}

/// <summary>A rectangle of a fixed size pinned to a point of its parent (0 to 1 across and down), moved by an offset from it.</summary>
public readonly record struct Pin(Vector2 Anchor, Vector2 Size, Vector2 Offset = default)
{
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
}

/// <summary>The font sizes a label shrinks and grows between to fit its rectangle.</summary>
public readonly record struct FontRange(float Min, float Max);

/// <summary>How a label's text looks: one line centred in its rectangle unless said otherwise.</summary>
/// <summary>The type scale every screen draws its text in, by role, in canvas units.</summary>
public static class TypeScale
{
    public const float Display = 54f;
    public const float Title = 34f;
    public const float Heading = 28f;
    public const float Body = 22f;
    public const float Caption = 17f;

    /// <summary>Nothing a player must read is drawn smaller (text that fits itself stops shrinking here).</summary>
    public const float Smallest = 15f;
}

public sealed record TextStyle
{
    public float Size { get; init; } = 24f;

    public Color Colour { get; init; } = ScenePalette.Ink;

    public bool Bold { get; init; }

    public HorizontalAlignment Align { get; init; } = HorizontalAlignment.Center;

    public bool Wrap { get; init; } = true;

    /// <summary>Null: the text keeps <see cref="Size"/>.</summary>
    public FontRange? AutoSize { get; init; }
}

/// <summary>How a pill button looks: its face, its caption's colour and size.</summary>
public sealed record ButtonStyle(Color Face, Color Ink)
{
    public float TextSize { get; init; } = 20f;

    /// <summary>Gold with a dark caption: the action the screen is for.</summary>
    public static readonly ButtonStyle Primary = new(ScenePalette.Gold, ScenePalette.Night);

    /// <summary>The quieter way out beside it.</summary>
    public static readonly ButtonStyle Secondary = new(ScenePalette.PanelEdge, ScenePalette.Ink);

    /// <summary>Pink with a dark caption (white on pink is too faint to read).</summary>
    public static readonly ButtonStyle Alert = new(ScenePalette.Coral, ScenePalette.Night);

    /// <summary>On the bars: the panel's colour.</summary>
    public static readonly ButtonStyle Flat = new(ScenePalette.Panel, ScenePalette.Ink);
}

/// <summary>Builders for the scenes' look: each part is named and placed by a <see cref="Frame"/> in canvas units.</summary>
public sealed class SceneKit(IFont? regular, IFont? bold)
{
    /// <summary>Tints of a button's face: plain, pressed, disabled.</summary>
    public static readonly ColorBlock ButtonTints = new(Color.White, new Color(0.8f, 0.8f, 0.85f), new Color(0.5f, 0.5f, 0.55f, 0.6f));

    public static RectTransform Box(GameObject parent, string name, Frame frame)
    {
        var node = new GameObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, frame.Size, new Vector2(frame.X + frame.Width / 2f, frame.Y + frame.Height / 2f));
        return rect;
    }

    public static RectTransform Box(GameObject parent, string name, Pin pin)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Place(pin.Anchor, pin.Size, pin.Offset);
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(GameObject parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Shape(GameObject parent, string name, Frame frame, Color colour, float radius = 0f, bool raycast = false) =>
        Paint(Box(parent, name, frame).gameObject, colour, radius, raycast);

    public static Image Shape(GameObject parent, string name, Pin pin, Color colour, float radius = 0f, bool raycast = false) =>
        Paint(Box(parent, name, pin).gameObject, colour, radius, raycast);

    private static Image Paint(GameObject holder, Color colour, float radius, bool raycast) =>
        holder.AddComponent<Image>(i =>
        {
            i.color = colour;
            i.cornerRadius = radius;
            i.raycastTarget = raycast;
        });

    public static Image Disc(GameObject parent, string name, Vector2 centre, float radius, Color colour) =>
        Shape(parent, name, Frame.Around(centre, radius), colour, radius);

    /// <summary>An image kept to its aspect, showing the interface bundle's sprite of that name once given one.</summary>
    public static Image Picture(GameObject parent, string name, Frame frame, string? sprite = null)
    {
        var image = Shape(parent, name, frame, ScenePalette.Sprite);
        image.preserveAspect = true;
        if (sprite is not null)
            image.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = sprite);
        return image;
    }

    public Text Label(GameObject parent, string name, Frame frame, TextStyle style, string content = "") =>
        Write(Box(parent, name, frame).gameObject, style, content);

    public Text Label(GameObject parent, string name, Pin pin, TextStyle style, string content = "") =>
        Write(Box(parent, name, pin).gameObject, style, content);

    /// <summary>A label over all of its parent.</summary>
    public Text Label(GameObject parent, string name, TextStyle style, string content = "") =>
        Write(Fill(parent, name).gameObject, style, content);

    private Text Write(GameObject holder, TextStyle style, string content)
    {
        ArgumentNullException.ThrowIfNull(style);
        var text = holder.AddComponent<Text>(t =>
        {
            t.text = content;
            t.font = style.Bold ? bold : regular;
            t.boldFont = bold;
            t.fontSize = style.Size;
            t.color = style.Colour;
            t.horizontalAlignment = style.Align;
            t.verticalAlignment = VerticalAlignment.Middle;
            t.raycastTarget = false;
        });
        text.wordWrap = style.Wrap;
        if (style.AutoSize is { } range)
        {
            text.enableAutoSizing = true;
            text.fontSizeMin = range.Min;
            text.fontSizeMax = range.Max;
        }
        return text;
    }

    /// <summary>A rounded panel with a soft drop shadow and a lighter rim.</summary>
    public static GameObject Panel(GameObject parent, string name, Frame frame, Color face, float radius = 22f)
    {
        var holder = Box(parent, name, frame).gameObject;
        Shape(holder, "Shadow", new Frame(0f, 8f, frame.Width, frame.Height), ScenePalette.PanelShadow, radius);
        Shape(holder, "Rim", new Frame(-2f, -2f, frame.Width + 4f, frame.Height + 4f), ScenePalette.PanelEdge, radius + 2f);
        Shape(holder, "Face", Frame.Sized(frame.Width, frame.Height), face, radius);
        return holder;
    }

    /// <summary>A pill button with a centred label; its tint shows pressed and disabled.</summary>
    public Button Button(GameObject parent, string name, Frame frame, ButtonStyle style, string caption)
    {
        ArgumentNullException.ThrowIfNull(style);
        var image = Shape(parent, name, frame, style.Face, frame.Height / 2f, raycast: true);
        Label(image.gameObject, "Label", Frame.Sized(frame.Width, frame.Height), new TextStyle { Size = style.TextSize, Colour = style.Ink, Bold = true }, caption);
        return image.gameObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = image;
            b.colors = ButtonTints;
        });
    }

    /// <summary>A horizontal progress bar: a dark track and a gold fill the slider stretches to its value.</summary>
    public static Slider Bar(GameObject parent, string name, Frame frame)
    {
        var track = Shape(parent, name, frame, ScenePalette.Track, frame.Height / 2f);
        var area = Box(track.gameObject, "Fill Area", new Frame(4f, 4f, frame.Width - 8f, frame.Height - 8f)).gameObject;
        var fill = Fill(area, "Fill");
        fill.gameObject.AddComponent<Image>(i =>
        {
            i.color = ScenePalette.Gold;
            i.cornerRadius = (frame.Height - 8f) / 2f;
            i.raycastTarget = false;
        });
        return track.gameObject.AddComponent<Slider>(s =>
        {
            s.interactable = false;
            s.fillRect = fill;
        });
    }

    /// <summary>A gold coin that pulses, the spinner of the loading views.</summary>
    public static GameObject Spinner(GameObject parent, string name, Vector2 centre, float radius)
    {
        var holder = Box(parent, name, Frame.Around(centre, radius)).gameObject;
        Disc(holder, "Rim", new Vector2(radius, radius), radius, ScenePalette.DeepGold);
        Disc(holder, "Face", new Vector2(radius, radius), radius * 0.78f, ScenePalette.Gold);
        Disc(holder, "Shine", new Vector2(radius * 0.7f, radius * 0.7f), radius * 0.22f, ScenePalette.Shine);
        holder.AddComponent<LoadingSpinner>();
        return holder;
    }
}
