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
    }
}
