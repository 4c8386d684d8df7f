namespace Quillory.Engine.UI;

/// <summary>Fades and gates a subtree: alpha multiplies down, and it can switch off interaction or hit-testing.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;

    /// <summary>When false, controls inside do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, nothing inside is hit by the pointer; it passes to what lies below.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
