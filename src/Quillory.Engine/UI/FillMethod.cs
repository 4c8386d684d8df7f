namespace Quillory.Engine.UI;

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, a full turn at fillAmount 1 (timer dials).</summary>
    Radial360,
}
