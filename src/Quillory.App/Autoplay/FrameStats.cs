using System.Globalization;

namespace Quillory.App.Autoplay;

/// <summary>Which frames a sample belongs to.</summary>
internal enum FrameKind
{
    Baseline,
    Game,
    Scratch,
}

/// <summary>
/// Frame times in seconds, two measures per frame: the frame's own work (update and draw) and the whole frame
/// (input to present). Scratch-screen frames also count among all game frames.
/// </summary>
internal sealed class FrameStats
{
    private readonly Dictionary<(FrameKind, bool Whole), List<double>> _samples = [];

    public void Add(FrameKind kind, double workSeconds, double wholeSeconds)
    {
        Record(kind, false, workSeconds);
        Record(kind, true, wholeSeconds);
        if (kind == FrameKind.Scratch)
        {
            Record(FrameKind.Game, false, workSeconds);
            Record(FrameKind.Game, true, wholeSeconds);
        }
    }

    public int Count(FrameKind kind) => _samples.GetValueOrDefault((kind, false))?.Count ?? 0;

    /// <summary>The nearest-rank percentile (0..1) in milliseconds, or null with no samples.</summary>
    public double? Percentile(FrameKind kind, bool whole, double quantile)
    {
        if (_samples.GetValueOrDefault((kind, whole)) is not { Count: > 0 } samples)
            return null;
        samples.Sort();
        var rank = Math.Clamp((int)Math.Ceiling(quantile * samples.Count) - 1, 0, samples.Count - 1);
        return samples[rank] * 1000;
    }

    /// <summary>"median 1.234 ms, p95 2.345 ms, p99 3.456 ms (N frames)", or "no frames".</summary>
    public string Describe(FrameKind kind, bool whole)
    {
        if (Percentile(kind, whole, 0.5) is not { } median)
            return "no frames";
        return string.Format(CultureInfo.InvariantCulture, "median {0:0.000} ms, p95 {1:0.000} ms, p99 {2:0.000} ms ({3} frames)",
            median, Percentile(kind, whole, 0.95), Percentile(kind, whole, 0.99), Count(kind));
    }

    private void Record(FrameKind kind, bool whole, double seconds)
    {
        if (!_samples.TryGetValue((kind, whole), out var list))
            _samples[(kind, whole)] = list = [];
        list.Add(seconds);
    }
}
