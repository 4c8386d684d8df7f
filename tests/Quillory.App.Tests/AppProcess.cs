using System.Diagnostics;

namespace Quillory.App.Tests;

/// <summary>Runs the built app (Quillory.dll beside the tests) as a child process, with a time limit.</summary>
public static class AppProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the app; with a virtual display it runs under xvfb-run on a tall screen.</summary>
    public static Result Run(bool virtualDisplay, params string[] appArgs) => Run(virtualDisplay, new Dictionary<string, string>(), appArgs);

    /// <summary>Runs the app with extra environment variables.</summary>
    public static Result Run(bool virtualDisplay, IReadOnlyDictionary<string, string> environment, params string[] appArgs) =>
        RunWithin(Limit, virtualDisplay, environment, appArgs);

    /// <summary>Runs the app with extra environment variables and its own time limit, for long runs.</summary>
    public static Result RunWithin(TimeSpan limit, bool virtualDisplay, IReadOnlyDictionary<string, string> environment, params string[] appArgs)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Quillory.dll");
        var start = new ProcessStartInfo(virtualDisplay ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        if (virtualDisplay)
        {
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1080x1920x24", "dotnet" })
                start.ArgumentList.Add(argument);
        }
        else
        {
            start.Environment.Remove("DISPLAY");
        }
        start.ArgumentList.Add(app);
        foreach (var argument in appArgs)
            start.ArgumentList.Add(argument);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("The app did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{start.FileName} is missing; install xvfb and xauth (CI's .ci/run does)", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The app did not exit within {limit.TotalSeconds} s");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
    }
}
