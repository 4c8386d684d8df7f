using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillory.Bench.Scratch.StrokeBenchmarks).Assembly).Run(args);
