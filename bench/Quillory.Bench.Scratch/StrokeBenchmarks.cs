using BenchmarkDotNet.Attributes;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// One rub on a cover against the same rub on a cover four times larger: the cost must follow the brush,
/// not the cover. A rub alone is some microseconds, too short to time by itself, so each invocation rubs every band
/// of a small pool of covers (each rub on fresh cells, as a real stroke), makes them whole again and goes round
/// <see cref="Rounds"/> times: about 8,000 rubs, over a hundred milliseconds. Making a cover whole again is one
/// clear of its mask, a few per cent of its eight rubs. <see cref="AlternatingStrokes"/> checks the figures with a
/// plain stopwatch around each rub, the two sizes alternating.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1, 1)]
[IterationCount(40)]
public class StrokeBenchmarks
{
    /// <summary>Covers per pool: few enough that they stay in the caches, as the one cover of a real game does.</summary>
    public const int Pool = 64;

    public const int Rounds = 16;

    public const int RubsPerInvocation = Pool * Covers.RubBands * Rounds;
    private readonly ScratchSurface[] _cards = Covers.Pool(Covers.Card, Pool);
    private readonly ScratchSurface[] _fourTimesCards = Covers.Pool(Covers.FourTimesCard, Pool);

    [Benchmark(Baseline = true, OperationsPerInvoke = RubsPerInvocation)]
    public float StrokeOnCover() => RubRounds(_cards);

    [Benchmark(OperationsPerInvoke = RubsPerInvocation)]
    public float StrokeOnCover4x() => RubRounds(_fourTimesCards);

    private static float RubRounds(ScratchSurface[] covers)
    {
        var sum = 0f;
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var cover in covers)
            {
                cover.Restart();
                for (var band = 0; band < Covers.RubBands; band++)
                    sum += Covers.RubOnce(cover, Covers.Rubs[band]);
            }
        }
        return sum;
    }
}
