using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// One rub on a cover against the same rub on a cover four times larger: the cost must follow the brush,
/// not the cover. Each invocation rubs every band of a whole pool of fresh covers, so it lasts long enough for
/// the timer (a rub alone is some microseconds), and every stamp erases fresh cells as a real stroke does;
/// the covers are made whole again outside the measure. <see cref="AlternatingStrokes"/> checks the figures with a
/// plain stopwatch, the two sizes alternating.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1, 1)]
[IterationCount(40)]
public class StrokeBenchmarks
{
    /// <summary>Covers per pool: some 8,000 rubs an invocation, above a hundred milliseconds.</summary>
    public const int Pool = 1024;

    private const int RubsPerInvocation = Pool * Covers.RubBands;
    private readonly ScratchSurface[] _cards = Covers.Pool(Covers.Card, Pool);
    private readonly ScratchSurface[] _fourTimesCards = Covers.Pool(Covers.FourTimesCard, Pool);

    [IterationSetup]
    public void RestartCovers()
    {
        foreach (var cover in _cards)
            cover.Restart();
        foreach (var cover in _fourTimesCards)
            cover.Restart();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RubsPerInvocation)]
    public float StrokeOnCover() => RubAll(_cards);

    [Benchmark(OperationsPerInvoke = RubsPerInvocation)]
    public float StrokeOnCover4x() => RubAll(_fourTimesCards);

    private static float RubAll(ScratchSurface[] covers)
    {
        var sum = 0f;
        foreach (var cover in covers)
        {
            for (var band = 0; band < Covers.RubBands; band++)
                sum += Covers.RubOnce(cover, Covers.Rubs[band]);
        }
        return sum;
    }
}
