using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Keeps a panel inside the platform's safe area, checked each frame and applied when it changes.</summary>
public sealed class SetCanvasBounds : Component
{
    /// <summary>The rectangle to fit; its own when not set.</summary>
    public RectTransform? _panel;

    public Rect _lastSafeArea;

    protected override void Awake() => _panel ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        var area = Screen.safeArea;
        if (area == _lastSafeArea || _panel is null || Screen.width <= 0 || Screen.height <= 0)
            return;
        _panel.anchoredPosition = Vector2.Zero;
        _panel.sizeDelta = Vector2.Zero;
        _panel.anchorMin = new Vector2(area.x / Screen.width, area.y / Screen.height);
        _panel.anchorMax = new Vector2((area.x + area.width) / Screen.width, (area.y + area.height) / Screen.height);
        _lastSafeArea = area;
    }
}
