using BenchmarkDotNet.Attributes;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// One rub on a fresh cover against the same rub on a cover four times larger: the cost must follow the
/// brush, not the cover. Each iteration starts from a whole cover so every stamp erases fresh cells.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[IterationCount(200)]
public class StrokeBenchmarks
{
    private readonly ScratchSurface _card = Covers.Create(Covers.Card);
    private readonly ScratchSurface _fourTimesCard = Covers.Create(Covers.FourTimesCard);

    [IterationSetup]
    public void RestartCovers()
    {
        _card.Restart();
        _fourTimesCard.Restart();
    }

    [Benchmark(Baseline = true)]
    public float StrokeOnCover() => Rub(_card);

    [Benchmark]
    public float StrokeOnCover4x() => Rub(_fourTimesCard);

    private static float Rub(ScratchSurface surface)
    {
        surface.BeginStroke(Covers.Rub[0]);
        for (var i = 1; i < Covers.Rub.Length; i++) surface.ContinueStroke(Covers.Rub[i]);
        surface.EndStroke();
        return surface.EraseProgress.Value;
    }
}
