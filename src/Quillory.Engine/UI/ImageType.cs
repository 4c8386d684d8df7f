namespace Quillory.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges stretch along one axis, the middle along both.</summary>
    Sliced,

    /// <summary>Only the part given by fillAmount is drawn, along the fill method.</summary>
    Filled,
}
