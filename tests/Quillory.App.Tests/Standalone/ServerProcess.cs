/*
 * Launches the server with dotnet, collects what it prints and learns its address from that
 * output. StartAsync returns only once Read has seen the listening line; an early exit or the time
 * limit ends the wait with an error that carries the output. The stream handlers run on other
 * threads, so the output is shared under a lock and the address is handed over through a task.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillory.App.Tests.Standalone;

/// <summary>
/// The built standalone server (Quillory.Server.dll beside the tests) as its own process on a loopback port
/// the system picks; the address is read from its "Now listening on" line. Dispose it to kill it.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// Continuations run asynchronously so that the code awaiting the address does not run on the
    /// thread that delivers the server's output.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => _process = process;

    /// <summary>
    /// Would block until the address is known, but StartAsync hands out an instance only after
    /// that.
    /// </summary>
    public Uri Address => _listening.Task.Result;

    /// <summary>Everything the server wrote so far, both streams interleaved.</summary>
    public string Output
    {
        get
        {
            lock (_output)
                return _output.ToString();
        }
    }

    /// <param name="workingDirectory">The server's working directory.</param>
    /// <param name="environment">Set on top of this process's environment, with every Quillory setting taken out.</param>
    public static async Task<ServerProcess> StartAsync(string workingDirectory, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        // The names are copied to a list first because the loop removes entries from the
        // collection it is filtering. The caller's values are added afterwards, so they may
        // include Quillory settings of their own.
        foreach (var name in start.Environment.Keys.Where(n => n.StartsWith("Quillory", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Quillory.Server.dll"), "--urls", "http://127.0.0.1:0" })
            start.ArgumentList.Add(argument);

        var server = new ServerProcess(new Process { StartInfo = start });
        server._process.OutputDataReceived += (_, line) => server.Read(line.Data);
        server._process.ErrorDataReceived += (_, line) => server.Read(line.Data);
        // Handlers are attached before Start so that no line or early exit is missed. After the
        // server has listened, its exit changes nothing, because the task is already completed.
        server._process.Exited += (_, _) => server._listening.TrySetException(new InvalidOperationException("The server exited before it listened"));
        server._process.EnableRaisingEvents = true;
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            await server._listening.Task.WaitAsync(Limit);
        }
        catch (Exception e)
        {
            // Disposing first ends the process and waits for it, so the message below can include
            // its last output.
            await server.DisposeAsync();
            throw new InvalidOperationException($"The server did not listen ({e.Message}):\n{server.Output}", e);
        }
        return server;
    }

    private void Read(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        lock (_output)
            _output.AppendLine(line);
        if (Listening().Match(line) is { Success: true } match)
            _listening.TrySetResult(new Uri(match.Groups[1].Value));
    }

    public async ValueTask DisposeAsync()
    {
        // Kill is skipped for a process that has already ended, as after a failed start.
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex Listening();
}
