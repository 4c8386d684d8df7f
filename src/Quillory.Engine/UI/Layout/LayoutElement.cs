namespace Quillory.Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object, or keeps it out of the layout.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : Component
{
    /// <summary>The group leaves this object where it is and counts nothing for it.</summary>
    public bool ignoreLayout { get; set; }

    /// <summary>Negative values mean "not set": the object's own content decides.</summary>
    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    /// <summary>Share of spare room this object takes, relative to its siblings.</summary>
    public float flexibleWidth { get; set; } = -1f;

    public float flexibleHeight { get; set; } = -1f;
}
