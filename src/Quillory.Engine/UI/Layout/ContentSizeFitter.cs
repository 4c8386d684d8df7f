namespace Quillory.Engine.UI;

/// <summary>Sizes its own object to its content's preferred (or minimum) size each frame, e.g. a list's content to its rows.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : Component
{
    internal override bool drivesLayout => true;

    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Fit(Axis axis)
    {
        var mode = axis == Axis.Horizontal ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained)
            return;
        var sizes = LayoutSizes.OfContent(gameObject, axis);
        ((RectTransform)transform).SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? sizes.Min : sizes.Preferred);
    }
}
