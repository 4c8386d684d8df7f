/*
 * Supplies the arithmetic ValueTween needs for each type it can animate, through one shared,
 * stateless instance per type. A relative tween calls Add once as it begins, to turn its change
 * into an absolute end value; every evaluation then calls Lerp with the eased progress.
 */
using System.Numerics;

namespace Quillory.Engine.Tweening;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Unclamped, so overshooting eases (back, elastic) overshoot the value too.</summary>
    T Lerp(T from, T to, float t);

    T Add(T left, T right);
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new();

    /// <summary>
    /// An incremental loop also passes t above 1: from 10 to 20 at t 2.5 gives 35.
    /// </summary>
    public float Lerp(float from, float to, float t) => from + (to - from) * t;

    public float Add(float left, float right) => left + right;
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new();

    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public Vector2 Add(Vector2 left, Vector2 right) => left + right;
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new();

    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public Vector3 Add(Vector3 left, Vector3 right) => left + right;
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new();

    public Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);

    /// <summary>
    /// Alpha is summed too, so a relative change that should leave opacity alone needs alpha 0.
    /// </summary>
    public Color Add(Color left, Color right) =>
        new(left.r + right.r, left.g + right.g, left.b + right.b, left.a + right.a);
}
