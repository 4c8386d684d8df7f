using System.Numerics;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A label: text in a font (the world's default unless set), size, colour and alignment inside
/// its rectangle, word-wrapped to the rectangle's width unless wordWrap is off. Lines that do not
/// fit vertically still draw (overflow), so nothing silently disappears.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private List<TextLine>? _lines;
    private LayoutKey _layoutKey;

    public Text() => color = Color.Black;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font; null draws with the graphics backend's default font.</summary>
    public IFont? font { get; set; }

    public float fontSize { get; set; } = 24f;

    public HorizontalAlignment horizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment verticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool wordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var resolved = ResolveFont();
            return resolved is null ? 0f : TextLayout.Wrap(resolved, _text, fontSize, 0f, false).Select(static l => l.width).DefaultIfEmpty(0f).Max();
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            var resolved = ResolveFont();
            return resolved is null ? 0f : BlockHeight(resolved, Lines(resolved, rectTransform.rect.width).Count);
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_text.Length == 0)
            return;
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        var resolved = font ?? context.graphics.DefaultFont;
        var rect = context.rect;
        var lines = Lines(resolved, rect.width);
        var lineHeight = resolved.LineHeight(fontSize) * lineSpacing;
        var y = verticalAlignment switch
        {
            VerticalAlignment.Middle => rect.y + (rect.height - BlockHeight(resolved, lines.Count)) / 2f,
            VerticalAlignment.Bottom => rect.yMax - BlockHeight(resolved, lines.Count),
            _ => rect.y,
        };
        foreach (var line in lines)
        {
            var x = horizontalAlignment switch
            {
                HorizontalAlignment.Center => rect.x + (rect.width - line.width) / 2f,
                HorizontalAlignment.Right => rect.xMax - line.width,
                _ => rect.x,
            };
            if (line.text.Length > 0)
                context.renderer.DrawText(resolved, line.text, new Vector2(x, y), fontSize, colour);
            y += lineHeight;
        }
    }

    /// <summary>The lines as they are drawn at the given width (cached until something changes).</summary>
    public IReadOnlyList<TextLine> GetLines(float width)
    {
        var resolved = ResolveFont();
        return resolved is null ? [] : Lines(resolved, width);
    }

    private List<TextLine> Lines(IFont resolved, float width)
    {
        var key = new LayoutKey(_text, resolved, fontSize, width, wordWrap);
        if (_lines is null || key != _layoutKey)
        {
            _lines = TextLayout.Wrap(resolved, _text, fontSize, width, wordWrap);
            _layoutKey = key;
        }
        return _lines;
    }

    private float BlockHeight(IFont resolved, int lineCount) =>
        lineCount == 0 ? 0f : fontSize + (lineCount - 1) * resolved.LineHeight(fontSize) * lineSpacing;

    private IFont? ResolveFont() => font ?? WorldOrNull?.Graphics.DefaultFont;

    private readonly record struct LayoutKey(string Text, IFont? Font, float Size, float Width, bool Wrap);
}
