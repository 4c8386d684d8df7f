using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillory.Server.Load;

/// <summary>
/// A PostgreSQL cluster of the driver's own in a temporary folder, listening on a free loopback port, pinned to its
/// cores, and removed at the end. Durable like a real one (fsync and synchronous_commit on); sized so that neither a
/// checkpoint nor a full buffer cache falls inside a measured run.
/// </summary>
internal sealed class ThrowawayPostgres : IDisposable
{
    private static readonly string[] Settings =
    [
        "listen_addresses=127.0.0.1",
        "max_connections=300",
        "shared_buffers=1GB",
        "wal_buffers=64MB",
        "max_wal_size=8GB",
        "checkpoint_timeout=30min",
        "fsync=on",
        "synchronous_commit=on",
    ];

    private readonly string _bin;
    private readonly string _folder;
    private readonly bool _asPostgresUser;
    private readonly int _port;

    private ThrowawayPostgres(string bin, string folder, bool asPostgresUser, int port)
    {
        _bin = bin;
        _folder = folder;
        _asPostgresUser = asPostgresUser;
        _port = port;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=postgres;Database=quillory_load";
    }

    public string ConnectionString { get; }

    /// <summary>Creates and starts the cluster on the cores in <paramref name="cores"/> (a list for taskset, like "7-10").</summary>
    public static ThrowawayPostgres Start(string cores)
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).MaxBy(b => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : new Version())
            : null;
        if (bin is null)
            throw new InvalidOperationException("no PostgreSQL server found under /usr/lib/postgresql (apt-get install postgresql)");
        var folder = Directory.CreateTempSubdirectory("quillory-load-pg-").FullName;
        // PostgreSQL refuses to run as root; the cluster then belongs to the postgres system user.
        var asPostgresUser = Environment.UserName == "root";
        var cluster = new ThrowawayPostgres(bin, folder, asPostgresUser, FreeLoopbackPort());
        try
        {
            if (asPostgresUser)
                Run("chown", "postgres", folder);
            cluster.RunAsOwner(Path.Combine(bin, "initdb"), "-D", cluster.Data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync");
            var options = string.Join(' ', Settings.Select(s => "-c " + s)) + $" -p {cluster._port} -k {folder}";
            cluster.RunAsOwner("taskset", "-c", cores, Path.Combine(bin, "pg_ctl"), "-D", cluster.Data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", options, "start");
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (File.Exists(Path.Combine(Data, "postmaster.pid")))
            RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", Data, "-m", "fast", "-w", "stop");
        Directory.Delete(_folder, recursive: true);
    }

    private string Data => Path.Combine(_folder, "data");

    private void RunAsOwner(string program, params string[] arguments)
    {
        if (_asPostgresUser)
            Run("runuser", ["-u", "postgres", "--", program, .. arguments]);
        else
            Run(program, arguments);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill();
            throw new InvalidOperationException($"{program} did not finish");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} failed: {errors.Result}{output.Result}");
    }

    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
