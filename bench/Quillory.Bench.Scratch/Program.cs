using System.Globalization;
using BenchmarkDotNet.Running;
using Quillory.Bench.Scratch;

// "alternate [rounds]": the plain-stopwatch check of the stroke figures; anything else goes to BenchmarkDotNet.
if (args is ["alternate", ..])
    AlternatingStrokes.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60);
else
    BenchmarkSwitcher.FromAssembly(typeof(StrokeBenchmarks).Assembly).Run(args);
