/*
 * Defines the load driver's command line and hands each run to its own class. Without a subcommand
 * the root action runs the benchmark cases through LoadRun; log, crash and flood start the other
 * runs, and serve is the mode in which the program acts as the server. Each option object is both
 * the declaration and the key by which an action reads its value, so options come first, then the
 * subcommands, then the root that holds them. The actions for the runs force numbers into range
 * and pack them into a settings record, and the run's result becomes the exit code.
 */
using System.CommandLine;
using Quillory.Server.Load;

// A load driver for the backend: the server runs in a child process pinned to its own cores,
// the driver on the others; every request goes to 127.0.0.1 only, and every run is bounded in time.
var duration = new Option<int>("--duration") { Description = "seconds per measured run (1-30)", DefaultValueFactory = _ => 5 };
// The ranges in these descriptions are not checked by the parser. The actions clamp silently, so
// --connections 1000 runs with 256 and reports no error.
var connections = new Option<int>("--connections") { Description = "concurrent connections (1-256)", DefaultValueFactory = _ => 64 };
var sessions = new Option<int>("--sessions") { Description = "guest sessions to spread requests over (1-5000)", DefaultValueFactory = _ => 512 };
// Shared by the root command and serve, so both accept the same connection string.
var database = new Option<string?>("--database") { Description = "PostgreSQL connection string; empty: a temporary SQLite file" };
var postgres = new Option<bool>("--postgres") { Description = "start a throwaway PostgreSQL cluster of the driver's own and load the server on it" };
var databaseCores = new Option<int>("--database-cores") { Description = "cores given to the throwaway PostgreSQL cluster", DefaultValueFactory = _ => 4 };
// Nullable, so that an omitted value can be told from a given one: the default depends on how many
// cores the action finds free.
var serverCores = new Option<int?>("--server-cores") { Description = "cores given to the server process (default: half of those the database leaves); the driver gets the rest" };
// Several names may follow one --cases, as in "--cases read mix", or the option may be repeated.
var only = new Option<string[]>("--cases") { Description = "run only these cases (read, write, mix, hot, claim, fixed); echo and the bare transaction always run", AllowMultipleArgumentsPerToken = true };
// The crash command has its own --players with another range and default. The two don't clash
// because each belongs to one command only.
var storedPlayers = new Option<int>("--players") { Description = "players in the database for the money-path case, the signed-in guests among them (1,000-1,000,000)", DefaultValueFactory = _ => 100_000 };
var output = new Option<string?>("--out") { Description = "also write the result table (markdown) to this file" };

var limits = new Option<string>("--limits") { Description = "internal: off, shipped or no-password-bucket", DefaultValueFactory = _ => BenchServer.LimitsOff };
var serve = new Command("serve", "internal: run the server for the driver and print its address");
serve.Options.Add(database);
serve.Options.Add(limits);
serve.SetAction((result, cancellation) => BenchServer.ServeAsync(result.GetValue(database), result.GetValue(limits)!, cancellation));

// A double, so that short trials work: 0.1 minutes is a load of 6 seconds.
var minutes = new Option<double>("--minutes") { Description = "minutes of load (0.1-60)", DefaultValueFactory = _ => 10 };
var log = new Command("log", "the 80/20 mix on SQLite for --minutes, reporting the write-ahead log's largest size and its size after the load");
// The options reused from the root keep their defaults here, such as 64 connections and 512
// sessions.
log.Options.Add(minutes);
log.Options.Add(connections);
log.Options.Add(sessions);
log.Options.Add(serverCores);
log.Options.Add(output);
// The server takes half the cores by default and at most all but one, leaving the driver a core.
// On 8 cores that is 4, at most 7; on a single core the half is 0 and is raised to 1, which both
// then share.
log.SetAction((result, cancellation) => LogRun.RunAsync(new LogSettings(
    Duration: TimeSpan.FromMinutes(Math.Clamp(result.GetValue(minutes), 0.1, 60)),
    Connections: Math.Clamp(result.GetValue(connections), 1, 256),
    Sessions: Math.Clamp(result.GetValue(sessions), 1, 5000),
    ServerCores: Math.Clamp(result.GetValue(serverCores) ?? Environment.ProcessorCount / 2, 1, Math.Max(1, Environment.ProcessorCount - 1)),
    OutputFile: result.GetValue(output)), cancellation));

var serverDll = new Option<string>("--server") { Description = "the built Quillory.Server.dll to start", Required = true };
var kills = new Option<int>("--kills") { Description = "SIGKILLs before the last life (1-20)", DefaultValueFactory = _ => 5 };
var players = new Option<int>("--players") { Description = "guests writing (1-64)", DefaultValueFactory = _ => 24 };
var seed = new Option<int>("--seed") { Description = "seed of the kill moments", DefaultValueFactory = _ => 1 };
// The seed is passed on as given, while the number of workers is fixed at 8 and can't be set from
// the command line.
var crash = new Command("crash", "a standalone server under a write load, killed with SIGKILL and restarted on its data; every acknowledged write must be found");
crash.Options.Add(serverDll);
crash.Options.Add(kills);
crash.Options.Add(players);
crash.Options.Add(seed);
// A relative --server path is resolved against the current folder here. The option is required, so
// parsing fails before this action could see a null.
crash.SetAction((result, cancellation) => CrashRun.RunAsync(new CrashSettings(
    ServerDll: Path.GetFullPath(result.GetValue(serverDll)!),
    Kills: Math.Clamp(result.GetValue(kills), 1, 20),
    Players: Math.Clamp(result.GetValue(players), 1, 64),
    Workers: 8,
    Seed: result.GetValue(seed)), cancellation));

var readRate = new Option<int>("--read-rate") { Description = "the reader's ban checks per second", DefaultValueFactory = _ => 100 };
var readers = new Option<int>("--readers") { Description = "guest sessions the reader spreads its reads over (1-20)", DefaultValueFactory = _ => 10 };
var floodRate = new Option<int>("--flood-rate") { Description = "the flooder's requests per second (default: the shipped per-address limit)", DefaultValueFactory = _ => 200 };
// The duration option is the root's, so a measured run lasts 5 seconds unless told otherwise.
var flood = new Command("flood", "one client floods log-ins and pictures while another reads; the reader's p99 quiet and under each flood, with the shipped limits") { duration, readRate, readers, floodRate, serverCores, output };
flood.SetAction((result, cancellation) => FloodRun.RunAsync(new FloodSettings(
    DurationSeconds: Math.Clamp(result.GetValue(duration), 1, 30),
    ReadRate: Math.Clamp(result.GetValue(readRate), 1, 2000),
    Readers: Math.Clamp(result.GetValue(readers), 1, 20),
    FloodRate: Math.Clamp(result.GetValue(floodRate), 1, 20_000),
    ServerCores: Math.Clamp(result.GetValue(serverCores) ?? Environment.ProcessorCount / 2, 1, Math.Max(1, Environment.ProcessorCount - 1)),
    OutputFile: result.GetValue(output)), cancellation));

// The initialiser adds options and subcommands alike. Root options don't carry over to
// subcommands; a subcommand accepts only what was added to it.
var root = new RootCommand("Quillory backend load driver (loopback only)") { duration, connections, sessions, database, postgres, databaseCores, serverCores, only, storedPlayers, output, serve, log, crash, flood };
root.SetAction((result, cancellation) =>
{
    var cores = Environment.ProcessorCount;
    var ownPostgres = result.GetValue(postgres);
    // Holding back two cores leaves one each for the server and the driver. With 8 cores and the
    // defaults, the database gets 4, the server 2 and the driver 2. Without --postgres nothing is
    // set aside.
    var dbCores = ownPostgres ? Math.Clamp(result.GetValue(databaseCores), 1, Math.Max(1, cores - 2)) : 0;
    var free = cores - dbCores;
    // When no case is named, Cases is null and not an empty set. Names are compared by exact case,
    // so "Read" is not "read".
    return LoadRun.RunAsync(new LoadSettings(
        DurationSeconds: Math.Clamp(result.GetValue(duration), 1, 30),
        Connections: Math.Clamp(result.GetValue(connections), 1, 256),
        Sessions: Math.Clamp(result.GetValue(sessions), 1, 5000),
        Database: result.GetValue(database),
        OwnPostgres: ownPostgres,
        DatabaseCores: dbCores,
        ServerCores: Math.Clamp(result.GetValue(serverCores) ?? free / 2, 1, Math.Max(1, free - 1)),
        OutputFile: result.GetValue(output),
        Cases: result.GetValue(only) is { Length: > 0 } names ? names.ToHashSet(StringComparer.Ordinal) : null,
        Players: Math.Clamp(result.GetValue(storedPlayers), 1_000, 1_000_000)), cancellation);
});

// A command line with parse errors prints them and gives a non-zero exit code without running an
// action.
return await root.Parse(args).InvokeAsync();
