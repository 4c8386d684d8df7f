/*
 * Times a read of Progress.Value on two covers that the global setup has already stroked, so the
 * benchmark methods themselves do no scratching.
 */
using BenchmarkDotNet.Attributes;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>Reading the erased fraction of a half-scratched cover, small and four times larger: O(1) either way.</summary>
[ShortRunJob]
public class FractionBenchmarks
{
    private readonly ScratchSurface _card = Covers.Create(Covers.Card);
    private readonly ScratchSurface _fourTimesCard = Covers.Create(Covers.FourTimesCard);

    [GlobalSetup]
    public void Scratch()
    {
        foreach (var surface in new[] { _card, _fourTimesCard })
        {
            surface.BeginStroke(Covers.FramePoint(surface.Rect, 0));
            // FramePoint comes back to its start after 60 frames, so the second lap goes over the
            // points of the first.
            for (var frame = 1; frame < 120; frame++) surface.ContinueStroke(Covers.FramePoint(surface.Rect, frame));
            surface.EndStroke();
        }
    }

    [Benchmark(Baseline = true)]
    public float ReadFraction() => _card.Progress.Value;

    [Benchmark]
    public float ReadFraction4x() => _fourTimesCard.Progress.Value;
}
