namespace Quillory.Engine.Tweening;

/// <summary>How <see cref="AnimationCurve.FromPoints"/> joins its points.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between the points.</summary>
    Linear,

    /// <summary>A smooth curve through the points, flat at both ends.</summary>
    Smooth,
}
