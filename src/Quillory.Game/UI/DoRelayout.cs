using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Rebuilds another object's layout one frame after this becomes active, once its content has settled.</summary>
public sealed class DoRelayout : Component
{
    public GameObject? _layoutToRebuild;

    public RectTransform? _targetTranform;

    protected override void OnEnable() => StartCoroutine(Relayout());

    private System.Collections.IEnumerator Relayout()
    {
        yield return null;
        _targetTranform ??= _layoutToRebuild?.GetComponent<RectTransform>();
        if (_targetTranform is { } target)
            LayoutRebuilder.ForceRebuildLayoutImmediate(target);
    }
}
