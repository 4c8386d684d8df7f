/*
 * Stateless arithmetic for clamping, interpolation, stepping, tolerant comparison and rounding to
 * int, with the clamped interpolations resting on Clamp01 and that on Clamp.
 */
namespace Quillory.Engine;

/// <summary>Float helpers game code reaches for every frame.</summary>
public static class Mathf
{
    public const float Epsilon = 1e-5f;

    /// <summary>
    /// The lower bound is tested first, and NaN comes back unchanged because both comparisons are
    /// false.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float from, float to, float t) => from + (to - from) * Clamp01(t);

    public static float LerpUnclamped(float from, float to, float t) => from + (to - from) * t;

    /// <summary>Where value lies between from and to, as 0..1; 0 when the range is empty.</summary>
    public static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Clamp01((value - from) / (to - from));

    /// <summary>
    /// Lands exactly on target once within maxDelta, so it cannot overshoot: from 0 to 10 by 3
    /// gives 3, 6, 9, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance is Epsilon near zero and grows with the larger magnitude above 10; at 1000 it
    /// is about 0.001.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon);

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 and 2.5 both give 2.
    /// </summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);
}
