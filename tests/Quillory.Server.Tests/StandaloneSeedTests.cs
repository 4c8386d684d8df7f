/*
 * Starts the standalone server twice over one data folder and reads back over HTTP what it serves.
 * Between the starts the test edits two seeded files and deletes a third; the second start must
 * serve the edits and answer 404 for the deleted one. Each ServeAsync call is a full start and
 * stop, so the data folder is the only state that passes from one to the next.
 */
using System.Net;

namespace Quillory.Server.Tests;

/// <summary>The standalone start fills a fresh operator folder from the shipped files, and leaves the operator's files alone after that.</summary>
public sealed class StandaloneSeedTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, unique to each test instance; the folder does not exist until
    /// the server starts, which is why Dispose checks for it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quillory-standalone-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private string OperatorFile(params string[] parts) => Path.Combine([_data, "operator", .. parts]);

    private static string ConfigName => $"config{OperatorSeed.BuildVersion}.json";

    private async Task<Dictionary<string, (HttpStatusCode, string)>> ServeAsync(params string[] paths)
    {
        // Port 0 lets the system pick a free port, and server.Address then tells the client which
        // one it was.
        await using var server = await QuilloryServer.StartStandaloneAsync(["--urls", "http://127.0.0.1:0", "--data", _data]);
        using var http = new HttpClient { BaseAddress = server.Address };
        var answers = new Dictionary<string, (HttpStatusCode, string)>();
        foreach (var path in paths)
        {
            using var response = await http.GetAsync(path);
            // The status is stored and not enforced, because a 404 is one of the answers the test
            // expects.
            answers[path] = (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        return answers;
    }

    [Fact]
    public async Task A_first_start_seeds_the_shipped_files_and_the_configuration_for_its_build_version_and_a_later_start_overwrites_nothing()
    {
        var config = $"/config/{ConfigName}";
        var first = await ServeAsync(config, "/android/bundlesDebug.txt", "/android/cards_classic");

        Assert.Equal((HttpStatusCode.OK, OperatorSeed.DefaultConfig), first[config]);
        Assert.Equal((HttpStatusCode.OK, File.ReadAllText(Path.Combine(OperatorSeed.ShippedFolder, "android", "bundlesDebug.txt"))), first["/android/bundlesDebug.txt"]);
        Assert.Equal(HttpStatusCode.OK, first["/android/cards_classic"].Item1);

        File.WriteAllText(OperatorFile("android", "bundlesDebug.txt"), "edited by the operator\n");
        File.WriteAllText(OperatorFile("config", ConfigName), """{"isLive":"0"}""");
        // Deleting a file covers a different case from editing one: a start that filled gaps file
        // by file would keep the edits but bring this file back.
        File.Delete(OperatorFile("android", "cards_classic"));
        var again = await ServeAsync(config, "/android/bundlesDebug.txt", "/android/cards_classic");

        Assert.Equal((HttpStatusCode.OK, """{"isLive":"0"}"""), again[config]);
        Assert.Equal((HttpStatusCode.OK, "edited by the operator\n"), again["/android/bundlesDebug.txt"]);
        Assert.Equal(HttpStatusCode.NotFound, again["/android/cards_classic"].Item1);
    }
}
