namespace Quillory.Engine.UI;

/// <summary>What happens when content is dragged past its ends.</summary>
public enum MovementType
{
    /// <summary>Content moves anywhere.</summary>
    Unrestricted,

    /// <summary>Content can be pulled past an end with growing resistance and springs back on release.</summary>
    Elastic,

    /// <summary>Content stops at its ends.</summary>
    Clamped,
}
