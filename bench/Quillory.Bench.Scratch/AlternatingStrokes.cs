using System.Diagnostics;
using System.Globalization;
using Quillory.Engine.Scratch;

namespace Quillory.Bench.Scratch;

/// <summary>
/// The stroke benchmark's check with a plain stopwatch: blocks of rubs on the card-sized cover and on the one four
/// times larger, alternating, each rub timed on its own, the covers made whole between blocks outside the measure;
/// and beside each block one whole invocation of <see cref="StrokeBenchmarks"/> timed as the benchmark times it
/// (divided by its rubs), so both figures come from the same moments of the machine.
/// </summary>
internal static class AlternatingStrokes
{
    public static void Run(int rounds)
    {
        var cards = Covers.Pool(Covers.Card, StrokeBenchmarks.Pool);
        var large = Covers.Pool(Covers.FourTimesCard, StrokeBenchmarks.Pool);
        var small = new List<double>();
        var big = new List<double>();
        var ratios = new List<double>();
        var benchmark = new StrokeBenchmarks();
        var invocationSmall = new List<double>();
        var invocationBig = new List<double>();
        for (var round = -2; round < rounds; round++)
        {
            // The first two rounds warm the code up and are not kept.
            var a = Block(cards);
            var ia = Invocation(benchmark.StrokeOnCover);
            var b = Block(large);
            var ib = Invocation(benchmark.StrokeOnCover4x);
            if (round < 0)
                continue;
            invocationSmall.Add(ia);
            invocationBig.Add(ib);
            small.AddRange(a);
            big.AddRange(b);
            ratios.Add(Median(b) / Median(a));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "stopwatch, alternating blocks of {0} rubs ({1} rounds): card cover median {2:0.00} µs per rub, four times larger {3:0.00} µs, ratio {4:0.000}× (median of the rounds' ratios)",
            cards.Length * Covers.RubBands, rounds, Median(small), Median(big), Median(ratios)));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "the benchmark's invocations timed beside them: card cover median {0:0.00} µs per rub, four times larger {1:0.00} µs; invocation ÷ stopwatch {2:0.00}× and {3:0.00}×",
            Median(invocationSmall), Median(invocationBig), Median(invocationSmall) / Median(small), Median(invocationBig) / Median(big)));
    }

    private static double Invocation(Func<float> invoke)
    {
        var started = Stopwatch.GetTimestamp();
        invoke();
        return Stopwatch.GetElapsedTime(started).TotalMicroseconds / StrokeBenchmarks.RubsPerInvocation;
    }

    private static List<double> Block(ScratchSurface[] covers)
    {
        foreach (var cover in covers)
            cover.Restart();
        var times = new List<double>(covers.Length * Covers.RubBands);
        foreach (var cover in covers)
        {
            for (var band = 0; band < Covers.RubBands; band++)
            {
                var started = Stopwatch.GetTimestamp();
                Covers.RubOnce(cover, Covers.Rubs[band]);
                times.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            }
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
