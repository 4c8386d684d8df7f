/*
 * Builds the scenes' interface nodes in code, from bare rectangles up to panels, buttons, bars and
 * spinners. Shapes and labels start as a rectangle from Box or Fill; Paint then adds the image to
 * a shape, and Write adds the text to a label. The larger parts are put together from these, with
 * child frames measured inside their own holder. The two fonts are the only state an instance
 * holds, so builders that write text need an instance and the rest are static.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>Builders for the scenes' look: each part is named and placed by a <see cref="Frame"/> in canvas units.</summary>
public sealed class SceneKit(IFont? regular, IFont? bold)
{
    /// <summary>Tints of a button's face: plain, pressed, disabled.</summary>
    public static readonly ColorBlock ButtonTints = new(Color.White, new Color(0.8f, 0.8f, 0.85f), new Color(0.5f, 0.5f, 0.55f, 0.6f));

    /// <summary>
    /// Anchors at the parent's top left corner, so X counts to the right and Y downwards.
    /// </summary>
    public static RectTransform Box(GameObject parent, string name, Frame frame)
    {
        var node = new GameObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        // The offset is the frame's middle, not its corner: a frame at 10, 20 that is 100 wide and
        // 40 high is placed at 60, 40.
        rect.Place(Vector2.Zero, frame.Size, new Vector2(frame.X + frame.Width / 2f, frame.Y + frame.Height / 2f));
        return rect;
    }

    /// <summary>
    /// Takes the anchor as a fraction of the parent, so the rectangle keeps its place relative to
    /// that point whatever the parent's size.
    /// </summary>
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

    /// <summary>
    /// Both Shape overloads end here. Their raycast defaults to false, so decoration doesn't take
    /// the pointer unless a caller asks for it.
    /// </summary>
    private static Image Paint(GameObject holder, Color colour, float radius, bool raycast) =>
        holder.AddComponent<Image>(i =>
        {
            i.color = colour;
            i.cornerRadius = radius;
            i.raycastTarget = raycast;
        });

    /// <summary>
    /// The corner radius equals the disc's radius, which rounds the square into a circle.
    /// </summary>
    public static Image Disc(GameObject parent, string name, Vector2 centre, float radius, Color colour) =>
        Shape(parent, name, Frame.Around(centre, radius), colour, radius);

    /// <summary>An image kept to its aspect, showing the interface bundle's sprite of that name once given one.</summary>
    public static Image Picture(GameObject parent, string name, Frame frame, string? sprite = null)
    {
        var image = Shape(parent, name, frame, ScenePalette.Sprite);
        image.preserveAspect = true;
        // With no name, no bundle component is added and the image stays empty until a caller
        // supplies a sprite.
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
            // Either font may be null and is passed on as it is. The bold font is also set on
            // regular text, through boldFont.
            t.font = style.Bold ? bold : regular;
            t.boldFont = bold;
            t.fontSize = style.Size;
            t.color = style.Colour;
            t.horizontalAlignment = style.Align;
            t.verticalAlignment = VerticalAlignment.Middle;
            t.raycastTarget = false;
        });
        text.wordWrap = style.Wrap;
        // Without a range the text keeps the style's fixed size.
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
        // The three layers overlap, so their order matters: the face comes last to cover all but
        // the rim's 2 units on each side. The shadow sits 8 units lower and shows 6 below the rim.
        Shape(holder, "Shadow", new Frame(0f, 8f, frame.Width, frame.Height), ScenePalette.PanelShadow, radius);
        Shape(holder, "Rim", new Frame(-2f, -2f, frame.Width + 4f, frame.Height + 4f), ScenePalette.PanelEdge, radius + 2f);
        Shape(holder, "Face", Frame.Sized(frame.Width, frame.Height), face, radius);
        return holder;
    }

    /// <summary>A pill button with a centred label; its tint shows pressed and disabled.</summary>
    public Button Button(GameObject parent, string name, Frame frame, ButtonStyle style, string caption)
    {
        ArgumentNullException.ThrowIfNull(style);
        // Half the height as radius gives the round ends, 30 for a button 60 high. The face must
        // take the pointer, as the label on it doesn't.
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
        // Insets the fill by 4 units a side: a 300 by 24 bar leaves 292 by 16, with a fill radius
        // of 8.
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
            // Only code moves the bar; the player can't drag it.
            s.interactable = false;
            s.fillRect = fill;
        });
    }

    /// <summary>A gold coin that pulses, the spinner of the loading views.</summary>
    public static GameObject Spinner(GameObject parent, string name, Vector2 centre, float radius)
    {
        var holder = Box(parent, name, Frame.Around(centre, radius)).gameObject;
        // The discs are placed inside the holder, whose middle is at radius, radius. For a radius
        // of 50 the face is 39, and a shine of 11 sits at 35, 35, up and left of the middle.
        Disc(holder, "Rim", new Vector2(radius, radius), radius, ScenePalette.DeepGold);
        Disc(holder, "Face", new Vector2(radius, radius), radius * 0.78f, ScenePalette.Gold);
        Disc(holder, "Shine", new Vector2(radius * 0.7f, radius * 0.7f), radius * 0.22f, ScenePalette.Shine);
        holder.AddComponent<LoadingSpinner>();
        return holder;
    }
}
