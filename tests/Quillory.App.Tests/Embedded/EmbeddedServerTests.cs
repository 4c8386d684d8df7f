/*
 * Starts the game's backend on a temporary data folder and judges it from outside: by HTTP
 * answers, by the files it leaves and by rows in its SQLite database. With no server address the
 * backend hosts itself and fills the folder; with one it only passes the address on. GetAsync
 * makes the HTTP requests and OperatorFile locates the seeded files that a test edits between two
 * starts. Those edits come after the first backend is disposed and before the second starts on the
 * same folder, so what survives shows what seeding respects.
 */
using System.Net;
using System.Text.Json;
using Quillory.App.Embedded;
using Quillory.Server;

namespace Quillory.App.Tests.Embedded;

public sealed class EmbeddedServerTests : IDisposable
{
    private const string Version = "2.5.1";

    /// <summary>
    /// Only a name is made here, not the folder. The test with a given server address asserts that
    /// the folder is absent, so creating it up front would break that test, and Dispose has to
    /// check before deleting.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "quillory-embedded-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        if (Directory.Exists(_dataFolder))
            Directory.Delete(_dataFolder, recursive: true);
    }

    private string OperatorFile(params string[] parts) => Path.Combine([_dataFolder, "server", "operator", .. parts]);

    /// <summary>
    /// Gives back the status instead of throwing on a failure code, so a test can assert a 404 as
    /// well as a 200.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> GetAsync(Uri server, string path)
    {
        using var response = await _http.GetAsync(new Uri(server, path));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_embedded_server_answers_on_loopback_with_its_database_and_seeded_operator_files_in_the_data_folder()
    {
        await using (var backend = await GameBackend.StartAsync(null, _dataFolder, Version))
        {
            Assert.True(backend.IsEmbedded);
            Assert.Equal("embedded", backend.ServiceName);
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(backend.Address.Host)));
            // Port 0 only asks the system to choose one, so a nonzero value means the address
            // already carries a port a client can use.
            Assert.NotEqual(0, backend.Address.Port);

            Assert.Equal(HttpStatusCode.OK, (await GetAsync(backend.Address, "/health/ready")).Status);
            var (status, config) = await GetAsync(backend.Address, $"/config/config{Version}.json");
            Assert.Equal(HttpStatusCode.OK, status);
            var root = JsonDocument.Parse(config).RootElement;
            Assert.Equal(("1", "0", "live"), (root.GetProperty("isLive").GetString(), root.GetProperty("mustUpdate").GetString(), root.GetProperty("awsQualifier").GetString()));
            Assert.Equal(
                File.ReadAllText(Path.Combine(OperatorSeed.ShippedFolder, "android", "bundlesDebug.txt")),
                (await GetAsync(backend.Address, "/android/bundlesDebug.txt")).Body);
            Assert.True(File.Exists(Path.Combine(_dataFolder, "server", "quillory.db")));
        }

        File.WriteAllText(OperatorFile("android", "bundlesDebug.txt"), "edited by the operator\n");
        File.WriteAllText(OperatorFile("config", $"config{Version}.json"), """{"isLive":"0"}""");
        // Together with the two edits above this covers both things an operator can do to a seeded
        // file: change it or remove it.
        File.Delete(OperatorFile("android", "cards_classic"));

        // A newer version on the same folder must keep the edited files and leave the deleted one
        // deleted, yet still add the one file that is new, config2.6.0.json.
        await using (var again = await GameBackend.StartAsync(null, _dataFolder, "2.6.0"))
        {
            Assert.Equal("edited by the operator\n", (await GetAsync(again.Address, "/android/bundlesDebug.txt")).Body);
            Assert.Equal("""{"isLive":"0"}""", (await GetAsync(again.Address, $"/config/config{Version}.json")).Body);
            Assert.Equal(HttpStatusCode.NotFound, (await GetAsync(again.Address, "/android/cards_classic")).Status);
            Assert.Equal(HttpStatusCode.OK, (await GetAsync(again.Address, "/config/config2.6.0.json")).Status);
        }
    }

    [Fact]
    public async Task The_warm_up_writes_no_row_anywhere()
    {
        await using (var backend = await GameBackend.StartAsync(null, _dataFolder, Version))
            await backend.WarmedUp;

        // Left out: the migrations' journal, and the console's signing key, which the server makes as it starts.
        var tables = Ready.Database.Query(_dataFolder, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' AND name NOT IN ('SchemaVersions', 'console_keys')")
            .Select(row => (string)row["name"]!)
            .ToList();
        // Guards the check below: with an empty table list, "no table has rows" would hold without
        // proving anything.
        Assert.Contains("sessions", tables);
        // The query is lazy, so the counts run inside Assert.Empty, after the backend has been
        // disposed. SQLite hands integers back as long, and the unboxing cast needs exactly that
        // type.
        var written = tables.Where(table => (long)Ready.Database.Query(_dataFolder, $"SELECT COUNT(*) AS n FROM \"{table}\"")[0]["n"]! > 0);
        Assert.Empty(written);
    }

    [Fact]
    public async Task The_address_is_known_at_once_and_answers_once_started_and_a_start_stopped_midway_frees_its_port()
    {
        var backend = GameBackend.Start(null, _dataFolder, Version);
        // Read before Started is awaited, which is the point: callers may use the address while
        // the server is still coming up.
        var address = backend.Address;
        await backend.Started;
        Assert.Equal(address, backend.Address);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(address, "/health/ready")).Status);
        await backend.DisposeAsync();

        var stopped = GameBackend.Start(null, _dataFolder, Version);
        var port = stopped.Address.Port;
        // Disposed without awaiting Started, so the shutdown meets a start that may still be under
        // way.
        await stopped.DisposeAsync();

        // Binding the same port throws if the stopped backend still listens on it, so a plain
        // Start is the whole assertion.
        using var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
        again.Start();
    }

    [Fact]
    public async Task A_server_address_on_the_command_line_is_used_as_it_is_and_nothing_is_hosted()
    {
        await using var backend = await GameBackend.StartAsync(new Uri("http://127.0.0.1:5080"), _dataFolder, Version);

        Assert.False(backend.IsEmbedded);
        Assert.Equal(("127.0.0.1_5080", 5080), (backend.ServiceName, backend.Address.Port));
        Assert.False(Directory.Exists(_dataFolder));
    }

    /// <summary>
    /// The version becomes part of a file name: "../x" would climb out of the folder, "1/2" would
    /// add a subfolder and "" names no version. Assert.Throws wants exactly ArgumentException; a
    /// derived type fails the test.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("1/2")]
    [InlineData("")]
    public void A_version_that_is_no_plain_name_names_no_configuration_file(string version) =>
        Assert.Throws<ArgumentException>(() => OperatorSeed.ConfigFile(_dataFolder, version));
}
