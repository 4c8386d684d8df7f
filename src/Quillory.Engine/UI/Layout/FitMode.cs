namespace Quillory.Engine.UI;

/// <summary>How a fitter sizes its object on one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
