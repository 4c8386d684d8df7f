using System.Globalization;
using Quillory.Bench.Frames;
using Quillory.Engine.Raylib.Hosting;

// Frame times of the widget gallery against a bare raylib frame (one full-screen texture), and of that picture drawn
// through the engine's window path, in the same window and run, in rotating blocks so that drift in the machine
// affects all alike. Run under a display (xvfb-run on a server); see bench/Quillory.Bench.Frames/run.sh.
// Thousands of frames a side, so that each side's p95 holds still from run to run.
var blocks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
var framesPerBlock = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
var comparison = new FrameComparison(blocks, framesPerBlock, warmupFrames: 90);
new RaylibWindowHost(new RaylibWindowOptions { Title = "frame benchmark", TargetFps = 0, FrameLimit = comparison.TotalFrames + 1 })
    .Run(comparison.CreateLoop);
Console.WriteLine(comparison.Report());
