using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// Counts a balance label towards each new value instead of jumping to it. The label's own display writes
/// the final text; this rewrites it later in the same frame with the number on its way there.
/// </summary>
public sealed class BalanceCountUp : Component
{
    /// <summary>How long one count takes, whatever the difference.</summary>
    public const float CountSeconds = 0.9f;

    public Text? label;

    /// <summary>The balance now.</summary>
    public Func<double>? read;

    /// <summary>How a number on the way is written (the display's own format).</summary>
    public Func<double, string>? format;

    /// <summary>
    /// Shows the count in the label's place, on a layer drawn over the page, while the label itself is hidden: a
    /// cached page then changes twice per count instead of in every frame of it. Without one the label counts.
    /// </summary>
    public Text? standIn;

    private double _from;
    private double _to;
    private double _shown;
    private float _elapsed = CountSeconds;

    /// <summary>The number the label shows now.</summary>
    public double shown => _shown;

    protected override void OnEnable()
    {
        _to = _shown = read?.Invoke() ?? 0d;
        _elapsed = CountSeconds;
    }

    protected override void LateUpdate()
    {
        if (read is null || format is null || label is null)
            return;
        var target = read();
        if (target != _to)
        {
            _from = _shown;
            _to = target;
            _elapsed = 0f;
        }
        if (_elapsed >= CountSeconds)
            return;
        // Unscaled: a paused game still settles its balance.
        _elapsed = MathF.Min(CountSeconds, _elapsed + Time.unscaledDeltaTime);
        var t = _elapsed / CountSeconds;
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        _shown = t >= 1f ? _to : _from + (_to - _from) * eased;
        label.text = format(_shown);
        if (t >= 1f)
            EndStandIn();
        else if (StandIn(label) is { } shown)
            shown.text = label.text;
    }

    protected override void OnDisable() => EndStandIn();

    /// <summary>The stand-in, put over the label with its look (and the label hidden); null without one.</summary>
    private Text? StandIn(Text shown)
    {
        if (standIn is not { } copy)
            return null;
        if (copy.gameObject.activeSelf)
            return copy;
        copy.font = shown.font;
        copy.boldFont = shown.boldFont;
        copy.fontSize = shown.fontSize;
        copy.enableAutoSizing = shown.enableAutoSizing;
        copy.fontSizeMin = shown.fontSizeMin;
        copy.fontSizeMax = shown.fontSizeMax;
        copy.horizontalAlignment = shown.horizontalAlignment;
        copy.verticalAlignment = shown.verticalAlignment;
        copy.wordWrap = shown.wordWrap;
        copy.lineSpacing = shown.lineSpacing;
        copy.outlineWidth = shown.outlineWidth;
        copy.outlineColor = shown.outlineColor;
        copy.shadowOffset = shown.shadowOffset;
        copy.shadowColor = shown.shadowColor;
        copy.color = shown.color;
        copy.richText = shown.richText;
        if (copy.transform is RectTransform place && shown.transform is RectTransform shape)
        {
            place.pivot = shape.pivot;
            place.sizeDelta = shape.worldRect.size;
        }
        copy.transform.position = shown.transform.position;
        copy.gameObject.SetActive(true);
        shown.enabled = false;
        return copy;
    }

    private void EndStandIn()
    {
        if (standIn is not { } copy || !copy.gameObject.activeSelf)
            return;
        copy.gameObject.SetActive(false);
        if (label is not null)
            label.enabled = true;
    }
}
