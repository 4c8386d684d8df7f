using System.Collections;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// A long text page (terms, privacy, FAQ): the configured text is cut into sections at each "[HEADER]title[/HEADER]"
/// and shown as a header and a body per section in a scroll view. Text before the first header is not shown.
/// </summary>
public sealed class UI_TextFileDisplayer : Component
{
    public const string HeaderTag = "[HEADER]";

    public Text? _bodyTextPrefab;

    public Text? _headerTextPrefab;

    /// <summary>The page's text, from configuration.</summary>
    public string _text = "";

    public ScrollRect? _scrollRect;

    public List<string> _paragraphs = [];

    protected override void Start()
    {
        if (_scrollRect?.content is not { } content || _headerTextPrefab is null || _bodyTextPrefab is null)
            return;
        var sections = Sections(_text);
        _paragraphs = [.. sections.Select(static s => HeaderTag + s.Header + "[/HEADER]" + s.Body)];
        var shown = new List<Text>();
        foreach (var (header, body) in sections)
        {
            shown.Add(Copy(_headerTextPrefab, content.gameObject, header));
            shown.Add(Copy(_bodyTextPrefab, content.gameObject, body));
        }
        StartCoroutine(Relayout(content, shown));
    }

    /// <summary>The sections of a text: each header and the body up to the next header.</summary>
    public static List<(string Header, string Body)> Sections(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sections = new List<(string, string)>();
        foreach (var part in text.Split(HeaderTag).Skip(1))
        {
            var pieces = (HeaderTag + part).Split("HEADER]");
            // "[HEADER]title[/HEADER]body" splits into "[", "title[/" and "body".
            if (pieces.Length < 3)
                continue;
            var header = pieces[1].Length >= 2 ? pieces[1][..^2] : "";
            sections.Add((header, pieces[2].Trim()));
        }
        return sections;
    }

    private static Text Copy(Text template, GameObject parent, string content)
    {
        var copy = Instantiate(template.gameObject, parent);
        copy.SetActive(true);
        var text = copy.GetComponent<Text>()!;
        text.text = content;
        return text;
    }

    // The texts' heights are known only once the layout has given them their width.
    private static IEnumerator Relayout(RectTransform content, List<Text> shown)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        yield return null;
        foreach (var text in shown)
        {
            if (text.GetComponent<LayoutElement>() is { } element)
                element.preferredHeight = text.preferredHeight;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
    }
}
