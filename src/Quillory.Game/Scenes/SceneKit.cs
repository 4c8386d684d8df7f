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

    // The light notices (status, offline, account) are drawn on paper, in the default font.
    public static readonly Color Shade = new(0.05f, 0.04f, 0.12f);
    public static readonly Color Paper = new(0.99f, 0.97f, 0.92f);
    public static readonly Color PaperTitle = new(0.45f, 0.16f, 0.55f);
    public static readonly Color PaperText = new(0.22f, 0.2f, 0.28f);
    public static readonly Color Amber = new(0.98f, 0.69f, 0.13f);
    public static readonly Color Social = new(0.23f, 0.35f, 0.6f);
    public static readonly Color Quiet = new(0.86f, 0.84f, 0.9f);
    public static readonly Color Error = new(0.8f, 0.15f, 0.15f);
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

    public static readonly ButtonStyle Alert = new(ScenePalette.Coral, ScenePalette.Ink);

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
