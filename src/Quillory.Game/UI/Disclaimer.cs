using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The legal line: its template with the current year as {0}, and each written "\n" as a line break.</summary>
public sealed class Disclaimer : Component
{
    public string template = "";

    public Text? label;

    protected override void Awake()
    {
        if ((label ??= GetComponent<Text>()) is not { } text)
            return;
        text.text = Format(template, DateTime.UtcNow.Year);
    }

    public static string Format(string template, int year)
    {
        ArgumentNullException.ThrowIfNull(template);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, year).Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
