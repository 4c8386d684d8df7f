/*
 * Starts the app again and again through StartupRun.Once, sorts the runs into two lists by whether
 * their data folder was new or reused, and lets Report print both.
 */
using System.Globalization;
using Quillory.Bench.Startup;

// Process start to "GAME READY." of the built app with its embedded server, over several runs.
// Usage: Quillory.Bench.Startup <path to Quillory.dll> [runs] [--window]
if (args.Length < 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Quillory.Bench.Startup <path to Quillory.dll> [runs] [--window]");
    return 2;
}
var app = Path.GetFullPath(args[0]);
// NumberStyles.None accepts digits only, so "--window" in second place leaves the count at 7.
var runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 7;
var window = args.Contains("--window");
var root = Directory.CreateTempSubdirectory("quillory-startbench-").FullName;
try
{
    var warmFolder = Path.Combine(root, "warm");
    // The result is dropped: this run only fills the folder that the later warm runs reuse.
    StartupRun.Once(app, warmFolder, window);
    var first = new List<StartupRun>();
    var warm = new List<StartupRun>();
    // Taking turns spreads drift in the machine over both lists.
    for (var i = 0; i < runs; i++)
    {
        first.Add(StartupRun.Once(app, Path.Combine(root, "first-" + i.ToString(CultureInfo.InvariantCulture)), window));
        warm.Add(StartupRun.Once(app, warmFolder, window));
    }
    Console.WriteLine($"{runs} runs each, {(window ? "window under the virtual display" : "headless")}, medians in seconds since process start");
    Report.Print("first start (new data folder: database made, artwork downloaded)", first);
    Report.Print("next start (same data folder: artwork from the cache)", warm);
    return 0;
}
finally
{
    Directory.Delete(root, recursive: true);
}
