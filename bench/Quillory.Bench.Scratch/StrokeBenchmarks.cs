using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// One rub on a cover against the same rub on a cover four times larger: the cost must follow the brush,
/// not the cover. Each iteration starts from whole covers and each of its rubs lands in its own band,
/// so the stamps erase fresh cells as a real stroke does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(Covers.RubBands, 1)]
[IterationCount(100)]
public class StrokeBenchmarks
{
    private static readonly Vector2[][] Rubs = [.. Enumerable.Range(0, Covers.RubBands).Select(Covers.Rub)];
    private readonly ScratchSurface _card = Covers.Create(Covers.Card);
    private readonly ScratchSurface _fourTimesCard = Covers.Create(Covers.FourTimesCard);
    private int _band;

    [IterationSetup]
    public void RestartCovers()
    {
        _card.Restart();
        _fourTimesCard.Restart();
        _band = 0;
    }

    [Benchmark(Baseline = true)]
    public float StrokeOnCover() => Rub(_card, Rubs[_band++]);

    [Benchmark]
    public float StrokeOnCover4x() => Rub(_fourTimesCard, Rubs[_band++]);

    private static float Rub(ScratchSurface surface, Vector2[] path)
    {
        surface.BeginStroke(path[0]);
        for (var i = 1; i < path.Length; i++) surface.ContinueStroke(path[i]);
        surface.EndStroke();
        return surface.Progress.Value;
    }
}
