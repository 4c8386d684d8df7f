/*
 * Polls the monitored button every frame and copies one of two colours to the caption, so a change
 * in interactability shows without any notification; while either reference is unset, the caption
 * keeps its colour.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Colours a button's caption by whether the button can be pressed.</summary>
public sealed class btnInteractableTextColorChange : Component
{
    public Color _interactableTextColor = ScenePalette.Ink;

    public Color _nonInteractableTextColor = ScenePalette.Muted;

    public Text? _targetText;

    public Button? _buttonToMonitor;

    protected override void Update()
    {
        if (_targetText is null || _buttonToMonitor is null)
            return;
        _targetText.color = _buttonToMonitor.IsInteractable() ? _interactableTextColor : _nonInteractableTextColor;
    }
}
