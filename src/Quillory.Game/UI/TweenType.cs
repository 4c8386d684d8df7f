/// <summary>What one tween of an animation sequence changes.</summary>
public enum TweenType
{
    Scale = 0,
    Position = 1,
    AnchoredPositionAbsolute = 2,
    AnchoredPositionRelative = 3,
    Alpha = 4,
}
