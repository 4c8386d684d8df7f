using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.App.Gallery;

/// <summary>The gallery's palette and fonts.</summary>
internal sealed record GalleryTheme(IFont? Regular, IFont? Bold)
{
    public static readonly Color Night = Color.FromHex("#12142B");
    public static readonly Color Dusk = Color.FromHex("#2A1F4E");
    public static readonly Color Card = Color.FromHex("#24284A");
    public static readonly Color CardEdge = Color.FromHex("#343A66");
    public static readonly Color Ink = Color.FromHex("#F4F1FF");
    public static readonly Color Muted = Color.FromHex("#A7A9CF");
    public static readonly Color Gold = Color.FromHex("#F5C542");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Coral = Color.FromHex("#FF6B6B");
    public static readonly Color Violet = Color.FromHex("#8B6CFF");
    public static readonly Color Track = Color.FromHex("#151831");
}

/// <summary>Small builders for the gallery's look: panels, labels, buttons, pills. The controls keep their engine behaviour.</summary>
internal sealed class GalleryKit(GalleryTheme theme)
{
    public GalleryTheme Theme => theme;

    /// <summary>A child rectangle at x, y (from the parent's top-left) of the given size.</summary>
    public static RectTransform Rect(GameObject parent, string name, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x + width / 2f, y + height / 2f));
        return rect;
    }

    public static Image Fill(GameObject parent, string name, float x, float y, float width, float height, Color color, float radius = 0f, bool raycast = false)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.cornerRadius = radius;
            i.raycastTarget = raycast;
        });
        return image;
    }

    public Text Label(GameObject parent, string name, string content, float x, float y, float width, float height, float size, Color color,
        HorizontalAlignment align = HorizontalAlignment.Left, bool bold = false, VerticalAlignment vertical = VerticalAlignment.Middle)
    {
        return Rect(parent, name, x, y, width, height).gameObject.AddComponent<Text>(t =>
        {
            t.text = content;
            t.fontSize = size;
            t.color = color;
            t.font = bold ? theme.Bold : theme.Regular;
            t.boldFont = theme.Bold;
            t.horizontalAlignment = align;
            t.verticalAlignment = vertical;
            t.raycastTarget = false;
        });
    }

    /// <summary>A rounded card with a small capitalised caption; returns the card.</summary>
    public GameObject Panel(GameObject parent, string caption, float x, float y, float width, float height)
    {
        var edge = Fill(parent, caption + "Edge", x - 1, y - 1, width + 2, height + 2, GalleryTheme.CardEdge, 15f).gameObject;
        var card = Fill(edge, caption, 1, 1, width, height, GalleryTheme.Card, 14f).gameObject;
        Label(card, "Caption", caption.ToUpperInvariant(), 14, 8, width - 28, 18, 13, GalleryTheme.Muted, bold: true);
        return card;
    }

    /// <summary>A pill-shaped button with a centred label; its tint shows normal, pressed and disabled.</summary>
    public Button Button(GameObject parent, string caption, float x, float y, float width, float height, Color face, Color ink)
    {
        var image = Fill(parent, caption + "Button", x, y, width, height, face, height / 2f, raycast: true);
        Label(image.gameObject, "Label", caption, 0, 0, width, height, 18, ink, HorizontalAlignment.Center, bold: true);
        return image.gameObject.AddComponent<Button>(b => b.colors = new ColorBlock(Color.White, new Color(0.72f, 0.72f, 0.78f), new Color(0.45f, 0.45f, 0.5f, 0.6f)));
    }
}
