using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Tweening;

/// <summary>One tween of an animation sequence: its target, what it changes, its timing and its end values.</summary>
public struct TweenData
{
    public Transform? Target;
    public TweenType TweenType;
    public AnimationCurve? Curve;
    public float Duration;
    public float Delay;
    public Vector3 StartingScale;
    public Vector3 EndScale;
    public Vector2 StartPos;
    public Vector2 EndPos;
    public float StartAlpha;
    public float EndAlpha;

    /// <summary>A new entry: a quarter-second linear fade in.</summary>
    public TweenData() => SetDefaults();

    public readonly bool isPosTween => TweenType is TweenType.Position or TweenType.AnchoredPositionAbsolute or TweenType.AnchoredPositionRelative;

    public readonly bool isScaleTween => TweenType == TweenType.Scale;

    public readonly bool isAlphaTween => TweenType == TweenType.Alpha;

    public void SetDefaults()
    {
        Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Duration = 0.25f;
        TweenType = TweenType.Alpha;
        SetAlphaDefaults();
    }

    public void SetAlphaDefaults() => EndAlpha = 1f;
}
