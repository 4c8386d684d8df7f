using System.Numerics;

namespace Quillory.Engine.Tweening;

/// <summary>An authored curve: keys joined by cubic Hermite segments, held flat before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var key in keys)
            AddKey(key);
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both keys.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through points (x = time, y = value), straight or smooth between them.</summary>
    public static AnimationCurve FromPoints(CurveInterpolation interpolation, params Vector2[] points)
    {
        var sorted = points.OrderBy(point => point.X).ToArray();
        var curve = new AnimationCurve();
        for (var i = 0; i < sorted.Length; i++)
        {
            var (inTangent, outTangent) = interpolation == CurveInterpolation.Linear
                ? (SegmentSlope(sorted, i - 1), SegmentSlope(sorted, i))
                : SmoothTangents(sorted, i);
            curve.AddKey(new Keyframe(sorted[i].X, sorted[i].Y, inTangent, outTangent));
        }
        return curve;
    }

    /// <summary>Adds a key in time order and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < _keys.Count && _keys[index].time < key.time)
            index++;
        if (index < _keys.Count && _keys[index].time == key.time)
            _keys[index] = key;
        else
            _keys.Insert(index, key);
        return index;
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
            return 0f;
        if (time <= _keys[0].time)
            return _keys[0].value;
        var last = _keys[^1];
        if (time >= last.time)
            return last.value;

        var next = 1;
        while (_keys[next].time < time)
            next++;
        return EvaluateSegment(_keys[next - 1], _keys[next], time);
    }

    private static float EvaluateSegment(Keyframe from, Keyframe to, float time)
    {
        if (float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent))
            return from.value;

        var span = to.time - from.time;
        var s = (time - from.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * from.value
            + (s3 - 2f * s2 + s) * from.outTangent * span
            + (-2f * s3 + 3f * s2) * to.value
            + (s3 - s2) * to.inTangent * span;
    }

    /// <summary>The slope of segment i (points i to i + 1), the nearest real segment at either end.</summary>
    private static float SegmentSlope(Vector2[] points, int segment)
    {
        if (points.Length < 2)
            return 0f;
        var i = Math.Clamp(segment, 0, points.Length - 2);
        return SlopeBetween(points[i], points[i + 1]);
    }

    private static (float inTangent, float outTangent) SmoothTangents(Vector2[] points, int index)
    {
        if (index == 0 || index == points.Length - 1)
            return (0f, 0f);
        var tangent = SlopeBetween(points[index - 1], points[index + 1]);
        return (tangent, tangent);
    }

    private static float SlopeBetween(Vector2 from, Vector2 to)
    {
        var run = to.X - from.X;
        return run == 0f ? 0f : (to.Y - from.Y) / run;
    }
}
