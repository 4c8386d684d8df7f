namespace Quillory.Engine.Tweening;

/// <summary>One key of an authored curve: a value at a time, with the slopes leaving and entering it.</summary>
/// <remarks>An infinite tangent makes the curve hold the earlier key's value until the next key (a step).</remarks>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
