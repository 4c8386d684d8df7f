using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One page of the event screen; a hidden page stays in place, invisible and deaf to the pointer.</summary>
public abstract class EasterPage : Component
{
    public EasterEventManager? _easterEventManager;

    /// <summary>The page's visibility group; this object's own when unset.</summary>
    public CanvasGroup? _group;

    private CanvasGroup? Group => _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public bool IsShown => Group is { alpha: > 0f };

    public virtual void Init(EasterEventManager manager) => _easterEventManager = manager;

    /// <summary>Runs each time the manager changes to this page.</summary>
    public virtual void SetUp()
    {
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        var group = Group!;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
        // A button works its tint out only when told, so the page's buttons are told theirs changed with the page.
        foreach (var control in GetComponentsInChildren<Selectable>(includeInactive: true))
            control.RefreshState();
    }
}
