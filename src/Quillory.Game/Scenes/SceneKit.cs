using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>The main scene's palette.</summary>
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
    public static readonly Color Dim = Color.FromHex("#0B0620").WithAlpha(0.78f);
}

/// <summary>Builders for the scenes' look, laid out from the parent's top-left corner in canvas units.</summary>
public sealed class SceneKit(IFont? regular, IFont? bold)
{
    public static RectTransform Box(GameObject parent, string name, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x + width / 2f, y + height / 2f));
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(GameObject parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Shape(GameObject parent, string name, float x, float y, float width, float height, Color color, float radius = 0f, bool raycast = false) =>
        Box(parent, name, x, y, width, height).gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = radius;
            i.raycastTarget = raycast;
        });

    public static Image Disc(GameObject parent, string name, Vector2 centre, float radius, Color color) =>
        Shape(parent, name, centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius, color, radius);

    public Text Label(GameObject parent, string name, string content, float x, float y, float width, float height, float size, Color color,
        bool isBold = false, HorizontalAlignment align = HorizontalAlignment.Center) =>
        Box(parent, name, x, y, width, height).gameObject.AddComponent<Text>(t =>
        {
            t.text = content;
            t.font = isBold ? bold : regular;
            t.boldFont = bold;
            t.fontSize = size;
            t.color = color;
            t.horizontalAlignment = align;
            t.verticalAlignment = VerticalAlignment.Middle;
            t.raycastTarget = false;
        });

    /// <summary>A rounded panel with a soft drop shadow and a lighter rim.</summary>
    public static GameObject Panel(GameObject parent, string name, float x, float y, float width, float height, Color face, float radius = 22f)
    {
        var holder = Box(parent, name, x, y, width, height).gameObject;
        Shape(holder, "Shadow", 0f, 8f, width, height, Color.Black.WithAlpha(0.28f), radius);
        Shape(holder, "Rim", -2f, -2f, width + 4f, height + 4f, ScenePalette.PanelEdge, radius + 2f);
        Shape(holder, "Face", 0f, 0f, width, height, face, radius);
        return holder;
    }

    /// <summary>A pill button with a centred label; its tint shows pressed and disabled.</summary>
    public Button Button(GameObject parent, string name, string caption, float x, float y, float width, float height, Color face, Color ink, float size = 20f)
    {
        var image = Shape(parent, name, x, y, width, height, face, height / 2f, raycast: true);
        Label(image.gameObject, "Label", caption, 0f, 0f, width, height, size, ink, isBold: true);
        return image.gameObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = image;
            b.colors = new ColorBlock(Color.White, new Color(0.8f, 0.8f, 0.85f), new Color(0.5f, 0.5f, 0.55f, 0.6f));
        });
    }

    /// <summary>A horizontal progress bar: a dark track and a gold fill the slider stretches to its value.</summary>
    public static Slider Bar(GameObject parent, string name, float x, float y, float width, float height)
    {
        var track = Shape(parent, name, x, y, width, height, ScenePalette.Track, height / 2f);
        var area = Box(track.gameObject, "Fill Area", 4f, 4f, width - 8f, height - 8f).gameObject;
        var fill = Fill(area, "Fill");
        fill.gameObject.AddComponent<Image>(i =>
        {
            i.color = ScenePalette.Gold;
            i.cornerRadius = (height - 8f) / 2f;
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
        var holder = Box(parent, name, centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius).gameObject;
        Disc(holder, "Rim", new Vector2(radius, radius), radius, ScenePalette.DeepGold);
        Disc(holder, "Face", new Vector2(radius, radius), radius * 0.78f, ScenePalette.Gold);
        Disc(holder, "Shine", new Vector2(radius * 0.7f, radius * 0.7f), radius * 0.22f, Color.White.WithAlpha(0.7f));
        holder.AddComponent<LoadingSpinner>();
        return holder;
    }
}
