using System.Text;

namespace Quillory.Engine.UI;

/// <summary>A stretch of shown text with one style: its colour (null keeps the text's own), bold, and the link it belongs to.</summary>
public readonly record struct StyledRun(int start, int length, Color? color, bool bold, string? link)
{
    public int end => start + length;
}

/// <summary>Text with its markup taken out: what is shown, and the styled runs covering it in order.</summary>
public sealed record ParsedText(string text, IReadOnlyList<StyledRun> runs)
{
    public static readonly ParsedText Empty = new("", []);

    /// <summary>The run holding the character at index, or null past the end.</summary>
    public StyledRun? RunAt(int index)
    {
        foreach (var run in runs)
        {
            if (index >= run.start && index < run.end)
                return run;
        }
        return null;
    }
}

/// <summary>
/// Reads the small markup labels use: &lt;b&gt;bold&lt;/b&gt;, &lt;color=#RRGGBB&gt;colour&lt;/color&gt; (also
/// #RRGGBBAA, optionally quoted) and &lt;link="id"&gt;linked words&lt;/link&gt;. Tags nest; anything that is
/// not one of these tags stays as literal text, so a stray "&lt;" never swallows words.
/// </summary>
public static class RichTextMarkup
{
    public static ParsedText Parse(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IndexOf('<', StringComparison.Ordinal) < 0)
            return source.Length == 0 ? ParsedText.Empty : new ParsedText(source, [new StyledRun(0, source.Length, null, false, null)]);

        var text = new StringBuilder(source.Length);
        var runs = new List<StyledRun>();
        var colours = new Stack<Color>();
        var links = new Stack<string>();
        var bold = 0;
        var runStart = 0;

        void Close()
        {
            if (text.Length > runStart)
                runs.Add(new StyledRun(runStart, text.Length - runStart, colours.Count > 0 ? colours.Peek() : null, bold > 0, links.Count > 0 ? links.Peek() : null));
            runStart = text.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            var close = c == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                text.Append(c);
                i++;
                continue;
            }
            var tag = source.AsSpan(i + 1, close - i - 1);
            if (!ApplyTag(tag, colours, links, ref bold, Close))
            {
                text.Append(c);
                i++;
                continue;
            }
            i = close + 1;
        }
        Close();
        return new ParsedText(text.ToString(), runs);
    }

    /// <summary>Strips the markup, keeping only what is shown.</summary>
    public static string StripTags(string source) => Parse(source).text;

    private static bool ApplyTag(ReadOnlySpan<char> tag, Stack<Color> colours, Stack<string> links, ref int bold, Action close)
    {
        switch (tag)
        {
            case "b":
                close();
                bold++;
                return true;
            case "/b":
                if (bold == 0)
                    return false;
                close();
                bold--;
                return true;
            case "/color":
                if (colours.Count == 0)
                    return false;
                close();
                colours.Pop();
                return true;
            case "/link":
                if (links.Count == 0)
                    return false;
                close();
                links.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && TryColour(Unquote(tag["color=".Length..]), out var colour))
        {
            close();
            colours.Push(colour);
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.Ordinal))
        {
            var id = Unquote(tag["link=".Length..]);
            if (id.Length == 0)
                return false;
            close();
            links.Push(id.ToString());
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = default;
        if (value.Length is not (7 or 9) || value[0] != '#')
            return false;
        foreach (var digit in value[1..])
        {
            if (!char.IsAsciiHexDigit(digit))
                return false;
        }
        colour = Color.FromHex(value.ToString());
        return true;
    }
}
