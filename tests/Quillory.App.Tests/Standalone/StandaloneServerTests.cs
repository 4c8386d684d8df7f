/*
 * Runs the built server and then the built app as separate processes, and judges them by their
 * output and by the files they leave. Both get the same environment, whose home and data paths lie
 * in one temporary root. The server is asked for its config before the app starts, so a server
 * fault shows up there with its output and not as an app failure.
 */
using System.Net;
using System.Text.Json;

namespace Quillory.App.Tests.Standalone;

/// <summary>
/// The README's two commands on a machine that has never run them: the standalone server, then the app
/// with --server. Home and data folders are temporary, and the server runs in an empty working folder so
/// anything it writes relative to it shows.
/// </summary>
public sealed class StandaloneServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillory-standalone-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    [Fact]
    public async Task A_first_standalone_server_seeds_its_per_user_folder_and_brings_the_app_on_server_to_game_ready()
    {
        var workingDirectory = Folder("cwd");
        var dataHome = Folder("data-home");
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = Folder("home"),
            ["XDG_DATA_HOME"] = dataHome,
            ["QUILLORY_DATA_DIR"] = "",
        };

        // The server lives until the test method ends, and is killed before Dispose deletes the
        // folders it writes to.
        await using var server = await ServerProcess.StartAsync(workingDirectory, environment);
        using (var http = new HttpClient { BaseAddress = server.Address })
        {
            using var config = await http.GetAsync($"/config/config{AppWorld.Version}.json");
            Assert.True(config.StatusCode == HttpStatusCode.OK, $"{config.StatusCode}:\n{server.Output}");
            // isLive is compared as a string; GetString would throw if the config held a number.
            Assert.Equal("1", JsonDocument.Parse(await config.Content.ReadAsStringAsync()).RootElement.GetProperty("isLive").GetString());
        }

        var run = AppProcess.Run(virtualDisplay: false, environment, "--server", server.Address.ToString(), "--headless-frames", "3600", "--until-ready");

        // The exit code is checked first so that a failed run reports its error text before any
        // missing log line.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("game ready: ", run.Output);
        Assert.Contains("GAME READY.", run.Error);
        Assert.Contains("game is live and up to date", run.Error);
        Assert.Contains("Downloaded bundles.txt from server", run.Error);

        // Server and app share one data home but keep separate folders in it, quillory-server and
        // quillory.
        var serverFolder = Path.Combine(dataHome, "quillory-server");
        Assert.True(File.Exists(Path.Combine(serverFolder, "quillory.db")), server.Output);
        Assert.True(File.Exists(Path.Combine(serverFolder, "operator", "android", "bundlesDebug.txt")));
        Assert.True(File.Exists(Path.Combine(dataHome, "quillory", "device-id")));
        // Nothing may land in the working folder, nor, as the next check shows, in a data folder
        // beside the binaries.
        Assert.Empty(Directory.EnumerateFileSystemEntries(workingDirectory));
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, "data")));
    }
}
