using System.Numerics;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tweening;

/// <summary>
/// Tweens along a path of points: the eased progress is spent evenly by distance over the straight pieces between
/// them, so a flight keeps one speed through uneven point spacing.
/// </summary>
public static class PathTweens
{
    /// <summary>Moves the anchored position through <paramref name="points"/> in order, starting at the first.</summary>
    public static ValueTween<float> DOAnchorPath(this RectTransform target, IReadOnlyList<Vector2> points, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var path = new Polyline(points);
        target.anchoredPosition = path.At(0f);
        var progress = 0f;
        return target.World.Tweens.To(() => progress, t =>
        {
            progress = t;
            target.anchoredPosition = path.At(t);
        }, 1f, duration).From(0f).SetTarget(target);
    }

    /// <summary>The points of a path with the distance along it at each, for lookups by fraction of the length.</summary>
    public sealed class Polyline
    {
        private readonly Vector2[] _points;
        private readonly float[] _distances;

        public Polyline(IReadOnlyList<Vector2> points)
        {
            ArgumentNullException.ThrowIfNull(points);
            if (points.Count == 0)
                throw new ArgumentException("a path needs at least one point", nameof(points));
            _points = [.. points];
            _distances = new float[_points.Length];
            for (var i = 1; i < _points.Length; i++)
                _distances[i] = _distances[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }

        public float Length => _distances[^1];

        /// <summary>The point at fraction <paramref name="t"/> of the length; eases that overshoot run on along the end pieces.</summary>
        public Vector2 At(float t)
        {
            if (_points.Length == 1 || Length <= 0f)
                return _points[0];
            var along = t * Length;
            var i = 1;
            while (i < _points.Length - 1 && _distances[i] < along)
                i++;
            var piece = _distances[i] - _distances[i - 1];
            var local = piece > 0f ? (along - _distances[i - 1]) / piece : 1f;
            return Vector2.Lerp(_points[i - 1], _points[i], local);
        }
    }
}
