using System.Numerics;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// A label: text in a font (the world's default unless set), size, colour and alignment inside
/// its rectangle, word-wrapped to the rectangle's width unless wordWrap is off. Lines that do not
/// fit vertically still draw (overflow), so nothing silently disappears. With auto-sizing the size
/// is the largest between the minimum and maximum at which the text fits the rectangle. Markup
/// (bold, colour, links; see <see cref="RichTextMarkup"/>) is read unless richText is off; an
/// outline and a drop shadow are optional. It turns with its rect transform.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private ParsedText _parsed = ParsedText.Empty;
    private bool _parsedRich = true;
    private Layout? _layout;
    private LayoutKey _layoutKey;

    public Text() => color = Color.Black;

    /// <summary>The text as set, markup included.</summary>
    public string text
    {
        get => _text;
        set
        {
            var next = value ?? "";
            if (ReferenceEquals(next, _text) || next == _text)
                return;
            _text = next;
            _parsed = Parse();
        }
    }

    /// <summary>Whether markup tags are read (true) or shown literally.</summary>
    public bool richText
    {
        get => _parsedRich;
        set
        {
            if (_parsedRich == value)
                return;
            _parsedRich = value;
            _parsed = Parse();
        }
    }

    /// <summary>What is shown: the text with its markup taken out.</summary>
    public string parsedText => _parsed.text;

    /// <summary>The font; null draws with the graphics backend's default font.</summary>
    public IFont? font { get; set; }

    /// <summary>The face for bold runs; null thickens the regular face instead.</summary>
    public IFont? boldFont { get; set; }

    public float fontSize { get; set; } = 24f;

    /// <summary>Picks the largest size from fontSizeMin to fontSizeMax at which the text fits the rectangle.</summary>
    public bool enableAutoSizing { get; set; }

    public float fontSizeMin { get; set; } = 10f;

    public float fontSizeMax { get; set; } = 72f;

    public HorizontalAlignment horizontalAlignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment verticalAlignment { get; set; } = VerticalAlignment.Top;

    public bool wordWrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Thickness of the outline in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public Color outlineColor { get; set; } = Color.Black;

    /// <summary>Offset of the drop shadow in canvas units; zero draws none.</summary>
    public Vector2 shadowOffset { get; set; }

    public Color shadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Raised by a <see cref="TextLinkClicks"/> on this object with the id of the link clicked.</summary>
    public UIEvent<string> linkClicked { get; } = new();

    /// <summary>The size the text is drawn at in its current rectangle (the auto-size result when auto-sizing).</summary>
    public float resolvedFontSize => CurrentLayout()?.Size ?? fontSize;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var resolved = ResolveFont();
            if (resolved is null)
                return 0f;
            var size = enableAutoSizing ? fontSizeMax : fontSize;
            return TextLayout.Wrap(resolved, _parsed.text, size, 0f, false).Select(static l => l.width).DefaultIfEmpty(0f).Max();
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            var resolved = ResolveFont();
            if (resolved is null)
                return 0f;
            var size = enableAutoSizing ? fontSizeMax : fontSize;
            var lines = TextLayout.Wrap(resolved, _parsed.text, size, rectTransform.rect.width, wordWrap);
            return BlockHeight(resolved, size, lines.Count);
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_parsed.text.Length == 0)
            return;
        var colour = context.Fade(color * tint);
        if (colour.a <= 0f)
            return;
        var resolved = font ?? context.graphics.DefaultFont;
        var layout = LayoutFor(resolved, context.rect);
        var painter = new Painter(context, this, resolved, layout.Size);
        foreach (var placed in layout.Lines)
            DrawLine(painter, placed, colour);
    }

    /// <summary>The lines as they are drawn at the given width (cached until something changes).</summary>
    public IReadOnlyList<TextLine> GetLines(float width)
    {
        var resolved = ResolveFont();
        if (resolved is null)
            return [];
        var height = rectTransform.rect.height;
        return LayoutFor(resolved, new Rect(0, 0, width, height)).Lines.Select(static l => l.Line).ToList();
    }

    /// <summary>Where a caret before the shown character at index stands when the text fills rect: a bar one font size tall, zero wide.</summary>
    public Rect GetCaretRect(int index, Rect rect, IFont fallbackFont)
    {
        var resolved = font ?? fallbackFont;
        var layout = LayoutFor(resolved, rect);
        if (layout.Lines.Count == 0)
            return new Rect(rect.x, rect.y, 0f, layout.Size);
        var placed = layout.Lines[0];
        foreach (var line in layout.Lines)
        {
            if (line.Start <= index)
                placed = line;
        }
        var column = Math.Clamp(index - placed.Start, 0, placed.Line.text.Length);
        var x = placed.Position.X + Width(resolved, placed.Line.text[..column], layout.Size);
        return new Rect(x, placed.Position.Y, 0f, layout.Size);
    }

    /// <summary>The id of the link under a canvas point, or null when the point is over no link.</summary>
    public string? FindLinkAt(Vector2 canvasPoint)
    {
        if (!_parsed.runs.Any(static r => r.link is not null))
            return null;
        var resolved = ResolveFont();
        if (resolved is null)
            return null;
        var local = rectTransform.ComputeLayout();
        var rect = local.UnrotatedWorldRect;
        var point = rect.center + TransformFrame.Rotate(canvasPoint - rect.center, -local.Frame.Rotation);
        var layout = LayoutFor(resolved, rect);
        var lineHeight = resolved.LineHeight(layout.Size) * lineSpacing;
        foreach (var placed in layout.Lines)
        {
            if (point.Y < placed.Position.Y || point.Y >= placed.Position.Y + lineHeight)
                continue;
            var line = placed.Line.text;
            var x = placed.Position.X;
            for (var i = 0; i < line.Length; i++)
            {
                var next = placed.Position.X + Width(resolved, line[..(i + 1)], layout.Size);
                if (point.X >= x && point.X < next)
                    return _parsed.RunAt(placed.Start + i)?.link;
                x = next;
            }
        }
        return null;
    }

    private void DrawLine(Painter painter, PlacedLine placed, Color baseColour)
    {
        foreach (var piece in placed.Pieces)
        {
            var run = piece.Run;
            var runColour = run.color is { } c ? painter.Context.Fade(c * tint) : baseColour;
            painter.Run(piece.Text, placed.Position + new Vector2(piece.Offset, 0f), runColour, run.bold);
        }
    }

    /// <summary>A line cut where its runs' styles change, measured once with the layout so drawing it cuts nothing.</summary>
    private Piece[] Pieces(IFont resolved, float size, string line, int start)
    {
        if (line.Length == 0)
            return [];
        var pieces = new List<Piece>();
        var lineEnd = start + line.Length;
        var runs = _parsed.runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var from = Math.Max(run.start, start);
            var to = Math.Min(run.end, lineEnd);
            if (from >= to)
                continue;
            var offset = from == start ? 0f : Width(resolved, line[..(from - start)], size);
            pieces.Add(new Piece(line[(from - start)..(to - start)], offset, run));
        }
        return [.. pieces];
    }

    private Layout? CurrentLayout()
    {
        var resolved = ResolveFont();
        return resolved is null ? null : LayoutFor(resolved, rectTransform.ComputeLayout().UnrotatedWorldRect);
    }

    private Layout LayoutFor(IFont resolved, Rect rect)
    {
        var key = new LayoutKey(_parsed, resolved, fontSize, enableAutoSizing, fontSizeMin, fontSizeMax, rect, wordWrap, lineSpacing, horizontalAlignment, verticalAlignment);
        if (_layout is null || key != _layoutKey)
        {
            _layout = BuildLayout(resolved, rect);
            _layoutKey = key;
        }
        return _layout;
    }

    private Layout BuildLayout(IFont resolved, Rect rect)
    {
        var size = enableAutoSizing ? BestFit(resolved, rect) : fontSize;
        var lines = TextLayout.Wrap(resolved, _parsed.text, size, rect.width, wordWrap);
        var starts = LineStarts(_parsed.text, lines);
        var lineHeight = resolved.LineHeight(size) * lineSpacing;
        var block = BlockHeight(resolved, size, lines.Count);
        var y = verticalAlignment switch
        {
            VerticalAlignment.Middle => rect.y + (rect.height - block) / 2f,
            VerticalAlignment.Bottom => rect.yMax - block,
            _ => rect.y,
        };
        var placed = new List<PlacedLine>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = horizontalAlignment switch
            {
                HorizontalAlignment.Center => rect.x + (rect.width - line.width) / 2f,
                HorizontalAlignment.Right => rect.xMax - line.width,
                _ => rect.x,
            };
            placed.Add(new PlacedLine(line, starts[i], new Vector2(x, y), Pieces(resolved, size, line.text, starts[i])));
            y += lineHeight;
        }
        return new Layout(size, placed);
    }

    /// <summary>The largest whole size (or the minimum) at which the wrapped text fits the rectangle.</summary>
    private float BestFit(IFont resolved, Rect rect)
    {
        var low = (int)MathF.Ceiling(fontSizeMin);
        var high = (int)MathF.Floor(MathF.Max(fontSizeMin, fontSizeMax));
        if (!Fits(resolved, rect, low))
            return fontSizeMin;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Fits(resolved, rect, middle))
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }

    private bool Fits(IFont resolved, Rect rect, float size)
    {
        var lines = TextLayout.Wrap(resolved, _parsed.text, size, rect.width, wordWrap);
        if (BlockHeight(resolved, size, lines.Count) > rect.height + 0.01f)
            return false;
        foreach (var line in lines)
        {
            if (line.width > rect.width + 0.01f)
                return false;
        }
        return true;
    }

    /// <summary>Where each wrapped line begins in the shown text: a newline between lines, or the space a wrap broke at, is skipped.</summary>
    private static int[] LineStarts(string shown, List<TextLine> lines)
    {
        var starts = new int[lines.Count];
        var cursor = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].text;
            if (i > 0 && cursor < shown.Length && (shown[cursor] == '\n' || (shown[cursor] == ' ' && !Matches(shown, cursor, line))))
                cursor++;
            starts[i] = cursor;
            cursor += line.Length;
        }
        return starts;
    }

    private static bool Matches(string shown, int at, string line) =>
        at + line.Length <= shown.Length && string.CompareOrdinal(shown, at, line, 0, line.Length) == 0;

    private float BlockHeight(IFont resolved, float size, int lineCount) =>
        lineCount == 0 ? 0f : size + (lineCount - 1) * resolved.LineHeight(size) * lineSpacing;

    private static float Width(IFont font, string text, float size) => text.Length == 0 ? 0f : font.Measure(text, size).X;

    private IFont? ResolveFont() => font ?? WorldOrNull?.Graphics.DefaultFont;

    private ParsedText Parse() =>
        _parsedRich ? RichTextMarkup.Parse(_text) : _text.Length == 0 ? ParsedText.Empty : new ParsedText(_text, [new StyledRun(0, _text.Length, null, false, null)]);

    /// <summary>Draws runs of one text: shadow, outline, then the face, all turned with the text.</summary>
    private readonly struct Painter(DrawContext context, Text owner, IFont font, float size)
    {
        public DrawContext Context => context;

        public IFont Font => font;

        public float Size => size;

        public void Run(string piece, Vector2 position, Color colour, bool bold)
        {
            var face = bold && owner.boldFont is { } b ? b : font;
            var thicken = bold && owner.boldFont is null;
            if (owner.shadowOffset != Vector2.Zero && owner.shadowColor.a > 0f)
                Face(face, piece, position + owner.shadowOffset, context.Fade(owner.shadowColor), thicken);
            if (owner.outlineWidth > 0f && owner.outlineColor.a > 0f)
            {
                var w = owner.outlineWidth;
                var outline = context.Fade(owner.outlineColor);
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx != 0 || dy != 0)
                            Face(face, piece, position + new Vector2(dx * w, dy * w), outline, thicken);
                    }
                }
            }
            Face(face, piece, position, colour, thicken);
        }

        private void Face(IFont face, string piece, Vector2 position, Color colour, bool thicken)
        {
            Glyphs(face, piece, position, colour);
            if (thicken)
                Glyphs(face, piece, position + new Vector2(MathF.Max(1f, size / 24f), 0f), colour);
        }

        private void Glyphs(IFont face, string piece, Vector2 position, Color colour)
        {
            if (context.rotation == 0f)
                context.renderer.DrawText(face, piece, position, size, colour);
            else
                context.renderer.DrawText(face, piece, position, size, colour, context.rect.center, context.rotation);
        }
    }

    private readonly record struct PlacedLine(TextLine Line, int Start, Vector2 Position, Piece[] Pieces);

    private readonly record struct Piece(string Text, float Offset, StyledRun Run);

    private sealed record Layout(float Size, List<PlacedLine> Lines);

    private readonly record struct LayoutKey(
        ParsedText Parsed, IFont Font, float Size, bool Auto, float Min, float Max, Rect Rect, bool Wrap, float Spacing,
        HorizontalAlignment Horizontal, VerticalAlignment Vertical);
}
