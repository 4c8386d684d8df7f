using System.Numerics;
using Quillory.Engine;
using Content = Quillory.Engine.Content;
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

/// <summary>
/// Small builders for the gallery's look: panels, labels, buttons, pills. The controls keep their engine
/// behaviour. Rounded shapes are one white nine-sliced sprite tinted per use, so they batch with each other.
/// </summary>
internal sealed class GalleryKit(GalleryTheme theme, Sprite rounded)
{
    /// <summary>Corner radius, in sprite pixels, of the rounded sprite.</summary>
    public const int RoundedRadius = 16;

    public GalleryTheme Theme => theme;

    /// <summary>A white square with rounded corners and soft edges, for <see cref="RoundedRadius"/>.</summary>
    public static Content.RgbaImage RoundedSprite()
    {
        const int size = RoundedRadius * 2 + 2;
        var image = new Content.RgbaImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, RoundedRadius, size - RoundedRadius);
                var cy = Math.Clamp(y + 0.5f, RoundedRadius, size - RoundedRadius);
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                var alpha = Mathf.Clamp01(RoundedRadius - d + 0.5f);
                image.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }
        return image;
    }

    /// <summary>A child rectangle at x, y (from the parent's top-left) of the given size.</summary>
    public static RectTransform Rect(GameObject parent, string name, float x, float y, float width, float height)
    {
        var node = new GameObject(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x + width / 2f, y + height / 2f));
        return rect;
    }

    public Image Fill(GameObject parent, string name, float x, float y, float width, float height, Color color, float radius = 0f, bool raycast = false)
    {
        var image = Rect(parent, name, x, y, width, height).gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.raycastTarget = raycast;
            if (radius > 0f)
            {
                i.sprite = rounded;
                i.type = ImageType.Sliced;
                i.border = SliceBorder.All(RoundedRadius);
                i.borderScale = radius / RoundedRadius;
            }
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
        var card = Fill(parent, caption, x, y, width, height, GalleryTheme.Card, 14f).gameObject;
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
