using BenchmarkDotNet.Attributes;

namespace Quillory.Bench;

/// <summary>
/// The cash-out form's address check, run on every keystroke: a good address, and runs of the kind that made the
/// old backtracking pattern take tens of milliseconds at 8,000 characters. The field holds 254 at most; the longer
/// inputs show the check is refused by length before any matching.
/// </summary>
[MemoryDiagnoser]
public class EmailAddressBenchmarks
{
    [Params(20, 254, 8_000, 60_000)]
    public int Length { get; set; }

    private string _good = "";
    private string _hostile = "";

    [GlobalSetup]
    public void Setup()
    {
        _good = new string('a', Length - "@example.com".Length) + "@example.com";
        _hostile = string.Concat(Enumerable.Repeat("a-", Length / 2 + 1))[..Length];
    }

    [Benchmark(Baseline = true)]
    public bool Good() => EmailAddress.IsValid(_good);

    [Benchmark]
    public bool Hostile() => EmailAddress.IsValid(_hostile);
}
