/*
 * Measures the throughput and latency of a server pinned to its own cores, next to bare SQLite
 * work as a yardstick, and reports them as a Markdown table. RunAsync divides the cores, starts
 * the server and, if asked, a database, signs in guests, seeds the claims, warms up, then runs the
 * chosen cases in rounds. Calls builds the HTTP requests that Measurement sends, and its count of
 * claimed cards carries through warm-up and rounds. StartServer launches this same program as a
 * child and ReadAddressAsync waits for the address it prints; FloodRun uses both too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Quillory.Server.Load;

/// <summary>
/// OwnPostgres wins over Database; with neither, the server gets no database argument. Connections
/// is also the number of workers, and a null Cases runs the full list.
/// </summary>
internal sealed record LoadSettings(
    int DurationSeconds, int Connections, int Sessions, string? Database, bool OwnPostgres, int DatabaseCores, int ServerCores, string? OutputFile, IReadOnlySet<string>? Cases = null, int Players = 100_000);

/// <summary>
/// Starts the pinned server, signs in the guests, warms up, then measures three rounds of every case in turn, so a
/// change in the machine's load between rounds touches every case alike.
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// Also sizes the supply of cards for the claims. The report's heading spells out the 3, so the
    /// two have to change together.
    /// </summary>
    private const int Runs = 3;
    /// <summary>
    /// Positions in a round's results, so echo and rmw must stay the first two entries of the case
    /// list and must pass its filter whatever cases are chosen.
    /// </summary>
    private const int EchoCase = 0;
    private const int RmwCase = 1;
    private const string BareClaimsCase = "claim-bare";
    private const string BareClaimsGroupedCase = "claim-bare-grouped";
    private const string Qualifier = "X-Quillory-Qualifier";

    public static async Task<int> RunAsync(LoadSettings settings, CancellationToken cancellation)
    {
        // Cores from the first: the server's, then the throwaway database's, then the driver's.
        var cores = Environment.ProcessorCount;
        // With 8 cores, ServerCores 4 and DatabaseCores 2, the masks are 0x0F for the server, 0x30
        // for the database and 0xC0 for the driver. The database's cores are kept from the driver
        // even when no own cluster is started.
        var serverMask = (1L << settings.ServerCores) - 1;
        var databaseMask = ((1L << settings.DatabaseCores) - 1) << settings.ServerCores;
        var driverMask = ((1L << cores) - 1) & ~serverMask & ~databaseMask;
        // The core list is inclusive, "4-5" for 4 server and 2 database cores. Declared before the
        // server, the cluster is disposed after it, so the database doesn't vanish under a running
        // server.
        using var postgres = settings.OwnPostgres
            ? ThrowawayPostgres.Start($"{settings.ServerCores}-{settings.ServerCores + settings.DatabaseCores - 1}")
            : null;
        var database = postgres?.ConnectionString ?? settings.Database;
        using var server = StartServer(database, serverMask);
        try
        {
            var address = await ReadAddressAsync(server, cancellation);
            if (driverMask != 0)
                Process.GetCurrentProcess().ProcessorAffinity = checked((nint)driverMask);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = settings.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(10),
            };
            var guests = await SignInAsync(http, settings.Sessions, cancellation);
            // Decides whether claims are seeded at all. With 10-second runs and 1000 guests, each
            // guest gets 60,000 × (10 × 3 + 2) / 1000 = 1920 cards, the 2 being the seconds of
            // claim warm-up; the supply never falls below 64.
            var claimsWanted = settings.Cases is null || settings.Cases.Contains("claim");
            // Enough cards that the warm-up and three rounds of claims at well above today's rate never run out.
            var cardsPerGuest = claimsWanted ? Math.Max(64, 60_000 * (settings.DurationSeconds * Runs + 2) / guests.Length) : 0;
            if (claimsWanted)
                await ClaimSeed.SeedAsync(database, server.Id, settings.Players, guests.Length, cardsPerGuest, cancellation);
            // The claims' own floor: their statements bare on SQLite, on a database seeded alike.
            using var bareClaims = claimsWanted ? await BareClaims.CreateAsync(settings.Players, guests.Length, cardsPerGuest, cancellation) : null;
            // One instance serves the warm-up and the rounds, because it remembers which cards are
            // used. A second one would start from card 0 and claim the same cards again.
            var calls = new Calls(http, guests, cardsPerGuest);
            var duration = TimeSpan.FromSeconds(settings.DurationSeconds);
            var workers = settings.Connections;

            var store = postgres is not null ? $"PostgreSQL (own cluster on {settings.DatabaseCores} cores)" : database is null ? "SQLite" : "PostgreSQL";
            Console.WriteLine($"server: {address} on {settings.ServerCores} cores, driver on {cores - settings.ServerCores - settings.DatabaseCores}; {store}; {workers} connections, {guests.Length} sessions; load average {LoadAverage()}");
            await Measurement.ClosedLoopAsync(workers, TimeSpan.FromSeconds(3), calls.Mix);
            // The claim path has code of its own to tier up; without this its first round measured the JIT.
            if (claimsWanted)
                await Measurement.ClosedLoopAsync(workers, TimeSpan.FromSeconds(2), calls.Claim);

            // The fixed-rate case captures this variable, not its value, so it reads the position
            // assigned after the filtering below.
            var mixCase = -1;
            // Run receives the round's results so far. Only the fixed rate reads them, so the mix
            // must stand before it: 8000 requests a second there give a rate of 4000, and Math.Max
            // keeps the rate from falling under 1. The bare cases finish measuring before they
            // return their completed task, so they don't overlap the next case.
            var all = new List<(string Key, string Name, Func<RunResult[], Task<RunResult>> Run)>
            {
                ("echo", "echo", _ => Measurement.ClosedLoopAsync(workers, duration, calls.Echo)),
                ("rmw", "bare SQLite RMW (1 connection)", _ => Task.FromResult(BareSqlite.Measure(duration))),
                ("read", "read (ban check)", _ => Measurement.ClosedLoopAsync(workers, duration, calls.Read)),
                ("write", "write (analytics event)", _ => Measurement.ClosedLoopAsync(workers, duration, calls.Write)),
                ("mix", "80/20 read/write", _ => Measurement.ClosedLoopAsync(workers, duration, calls.Mix)),
                ("hot", "hot player (init check, one row)", _ => Measurement.ClosedLoopAsync(workers, duration, calls.HotPlayer)),
                ("claim", $"money path (card bonus claims, {settings.Players:N0} players)", _ => Measurement.ClosedLoopAsync(workers, duration, calls.Claim)),
                (BareClaimsCase, "bare SQLite claims (same statements, 1 connection, 1 claim a commit)", _ => Task.FromResult(bareClaims!.Measure(duration, 1))),
                (BareClaimsGroupedCase, $"bare SQLite claims (same statements, 1 connection, {BareClaims.GroupedClaims} claims a commit)", _ => Task.FromResult(bareClaims!.Measure(duration, BareClaims.GroupedClaims))),
                // Half of what the mix reached in this same round, so the rate follows the machine's load of the moment.
                ("fixed", "80/20 at half the round's 80/20 rate (from intended send)", round => Measurement.FixedRateAsync(workers, Math.Max(1, round[mixCase].RequestsPerSecond / 2), duration, calls.Mix)),
            };
            // The ratios need echo and the bare transaction in every round, and the fixed rate needs the mix.
            var chosen = settings.Cases;
            if (chosen?.FirstOrDefault(key => !all.Exists(c => c.Key == key)) is { } unknown)
                throw new ArgumentException($"unknown case {unknown}; the cases are {string.Join(", ", all.Select(c => c.Key))}");
            // The filter keeps the list's order. Choosing only "fixed" runs echo, rmw, mix and
            // fixed; choosing only "claim" runs echo, rmw, claim and both bare claim cases.
            var cases = all.Where(c => chosen is null || c.Key is "echo" or "rmw" || chosen.Contains(c.Key) || (c.Key == "mix" && chosen.Contains("fixed"))
                || (c.Key is BareClaimsCase or BareClaimsGroupedCase && claimsWanted)).ToList();
            // Looked up in the filtered list, as positions shift with the choice. A result of -1
            // means the case doesn't run, and its column in CaseResult becomes null.
            var bareCase = cases.FindIndex(c => c.Key == BareClaimsCase);
            var bareGroupedCase = cases.FindIndex(c => c.Key == BareClaimsGroupedCase);
            mixCase = cases.FindIndex(c => c.Key == "mix");
            var rounds = new List<RunResult[]>();
            for (var r = 0; r < Runs; r++)
            {
                Console.WriteLine($"round {r + 1}: load average {LoadAverage()}");
                var round = new RunResult[cases.Count];
                for (var c = 0; c < cases.Count; c++)
                {
                    server.Refresh();
                    var serverCpu = server.TotalProcessorTime;
                    var writerCpu = WriterThreadCpu(server.Id);
                    round[c] = await cases[c].Run(round);
                    server.Refresh();
                    // The server's own CPU time per request moves far less with the machine's load than the rate does.
                    var requests = round[c].RequestsPerSecond * duration.TotalSeconds;
                    // CPU time spread over the run's requests: 40 CPU seconds in a 10-second run
                    // at 8000 requests a second is 40,000,000 µs / 80,000 = 500 µs each.
                    var cpuPerRequest = (server.TotalProcessorTime - serverCpu).TotalMicroseconds / requests;
                    var writerPerRequest = (WriterThreadCpu(server.Id) - writerCpu).TotalMicroseconds / requests;
                    // A result that carries its own thread's CPU time shows that figure. The bare
                    // transaction shows none, as it sends the server no requests, and the other
                    // cases show the server's cost.
                    var cpu = round[c].ThreadCpuMicros is { } own ? $", its thread's CPU {own:F0} µs/claim"
                        : cases[c].Key == "rmw" ? "" : $", server CPU {cpuPerRequest:F0} µs/request (SQLite writer thread {writerPerRequest:F0})";
                    Console.WriteLine($"  round {r + 1}, {cases[c].Name}: {round[c].RequestsPerSecond:F0}/s, p50 {round[c].P50Ms:F2} ms, p99 {round[c].P99Ms:F2} ms, errors {round[c].Errors}{cpu}");
                }
                rounds.Add(round);
            }
            // Turns rounds of cases into cases of rounds. The echo and bare lists keep the round
            // order too, so entries at the same index come from the same round and can be
            // compared.
            var results = cases.Select((c, index) => new CaseResult(c.Name, [.. rounds.Select(round => round[index])], [.. rounds.Select(round => round[EchoCase])], [.. rounds.Select(round => round[RmwCase])])
            {
                BareClaims = bareCase < 0 ? null : [.. rounds.Select(round => round[bareCase])],
                BareClaimsGrouped = bareGroupedCase < 0 ? null : [.. rounds.Select(round => round[bareGroupedCase])],
            }).ToList();

            Console.WriteLine($"load average at the end: {LoadAverage()}");
            var table = Report(results);
            Console.WriteLine(table);
            if (settings.OutputFile is not null)
                await File.WriteAllTextAsync(settings.OutputFile, table, cancellation);
            return 0;
        }
        finally
        {
            // Runs after a failure as well, since disposing the Process would leave the server
            // running and holding its cores.
            server.StandardInput.Close();
            if (!server.WaitForExit(10_000))
                server.Kill();
        }
    }

    private static string Report(List<CaseResult> results)
    {
        var text = new StringBuilder();
        // The bare claims' columns only when their rows ran, so other runs print the table as before.
        var claims = results.Exists(r => r.BareClaims is not null);
        text.AppendLine("| case | requests/s (median of 3) | p50 ms | p99 ms | errors | ÷ echo | ÷ bare RMW |" + (claims ? " ÷ bare claims | ÷ bare claims grouped |" : ""));
        text.AppendLine("|---|---:|---:|---:|---:|---:|---:|" + (claims ? "---:|---:|" : ""));
        foreach (var r in results)
        {
            // These cells must match the two headings added under the same condition. P0 prints
            // whole percentages, so a ratio of 0.254 shows as 25 %.
            var bare = claims ? string.Create(CultureInfo.InvariantCulture, $" {r.OfBareClaims:P0} | {r.OfBareClaimsGrouped:P0} |") : "";
            text.AppendLine(CultureInfo.InvariantCulture, $"| {r.Name} | {r.Rps:F0} | {r.P50:F2} | {r.P99:F2} | {r.Errors:F0} | {r.OfEcho:P0} | {r.OfRmw:P0} |{bare}");
        }
        return text.ToString();
    }

    /// <summary>
    /// CPU time of the server's SQLite writer thread (zero on PostgreSQL), read from /proc: every SQLite write waits
    /// for that one thread, so its time per request bounds the write rate.
    /// </summary>
    internal static TimeSpan WriterThreadCpu(int pid)
    {
        var tasks = $"/proc/{pid}/task";
        if (!Directory.Exists(tasks))
            return TimeSpan.Zero;
        long ticks = 0;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                // The comm file holds the thread's name and a newline. Linux keeps only 15
                // characters of a name; this one has 13, but a longer one would be stored cut and
                // would no longer match.
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "sqlite writer")
                    continue;
                // utime and stime are the 14th and 15th fields, counted after the parenthesised name.
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name may itself hold spaces or parentheses, so the split starts after the
                // last closing one, skipping it and the space. Index 0 is then the 3rd field,
                // which puts the 14th at index 11 and the 15th at 12.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended between listing and reading.
            }
        }
        // The kernel counts these in USER_HZ, 100 a second on Linux.
        return TimeSpan.FromMilliseconds(ticks * 10.0);
    }

    /// <summary>The machine's 1, 5 and 15 minute load averages, to report beside the figures.</summary>
    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Runs this same program again with the serve command. The caller owns the process: it reads
    /// the address from the redirected output, and closes the redirected input when it is done.
    /// </summary>
    internal static Process StartServer(string? database, long affinity, string limits = BenchServer.LimitsOff)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument. An executable of the program's own starts without it.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(LoadRun).Assembly.Location);
        start.ArgumentList.Add("serve");
        start.ArgumentList.Add("--limits");
        start.ArgumentList.Add(limits);
        if (database is not null)
        {
            start.ArgumentList.Add("--database");
            // ArgumentList passes the connection string as one argument, even if it contains
            // spaces.
            start.ArgumentList.Add(database);
        }
        var process = Process.Start(start)!;
        process.ProcessorAffinity = checked((nint)affinity);
        return process;
    }

    internal static async Task<Uri> ReadAddressAsync(Process server, CancellationToken cancellation)
    {
        // Ends the wait on the caller's cancellation or after 60 seconds, whichever comes first;
        // both surface as an OperationCanceledException.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(TimeSpan.FromSeconds(60));
        // Lines before the ready line are skipped. A null line means the output has closed, which
        // leads to the exception at the end.
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (!line.StartsWith(BenchServer.ReadyLine, StringComparison.Ordinal))
                continue;
            var address = new Uri(line[BenchServer.ReadyLine.Length..]);
            // The driver only ever loads a server on this machine's loopback.
            if (!IPAddress.TryParse(address.Host, out var ip) || !IPAddress.IsLoopback(ip))
                throw new InvalidOperationException($"refusing to load a non-loopback address {address}");
            return address;
        }
        throw new InvalidOperationException("the server ended before it listened");
    }

    internal static async Task<Guest[]> SignInAsync(HttpClient http, int count, CancellationToken cancellation)
    {
        var guests = new Guest[count];
        // Up to 16 sign-ins run at once. Each writes only its own slot, so the array needs no lock
        // and guest i keeps device i whatever order they finish in.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = cancellation }, async (i, token) =>
        {
            var deviceId = $"load-device-{i}";
            using var login = await http.PostAsync("/identity/guest", Json(new { deviceId }), token);
            login.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync(token));
            var guest = new Guest(deviceId, answer.RootElement.GetProperty("token").GetString()!);
            using var init = await guest.PostAsync(http, "Quillory-live-doInitChecks", new { FBid = deviceId, isGuest = true, idfa = "" }, token);
            init.EnsureSuccessStatusCode();
            guests[i] = guest;
        });
        return guests;
    }

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    /// <summary>
    /// The bodies of the repeated calls are serialised once, when the guest is created, so that
    /// work stays out of the measured requests. Requests in flight share the arrays, so they must
    /// not be modified.
    /// </summary>
    internal sealed record Guest(string DeviceId, string Token)
    {
        public byte[] ReadBody { get; } = JsonSerializer.SerializeToUtf8Bytes(new { FBid = DeviceId });

        public byte[] InitBody { get; } = JsonSerializer.SerializeToUtf8Bytes(new { FBid = DeviceId, isGuest = true, idfa = "" });

        public byte[] EventBody { get; } = JsonSerializer.SerializeToUtf8Bytes(new
        {
            UID = DeviceId, gameName = "quillory", eventDescription = "Transition", sessionID = "load", numberInfo = 0f,
            IDFA = "", deviceModel = "load driver", os = "Linux", version = "1.0.0", eventDescription2 = "App_Launch",
            numberInfo2 = -1f, location = "CardScreen", DBID = "1", country = "GB",
        });

        public Task<HttpResponseMessage> PostAsync(HttpClient http, string function, object body, CancellationToken cancellation) =>
            http.SendAsync(Request("/functions/" + function, JsonSerializer.SerializeToUtf8Bytes(body)), cancellation);

        /// <summary>
        /// A message can be sent only once, so each call builds a new one around the shared body.
        /// ByteArrayContent sets no content type of its own, hence the explicit header.
        /// </summary>
        public HttpRequestMessage Request(string path, byte[] body)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            request.Headers.TryAddWithoutValidation(Qualifier, "");
            return request;
        }
    }

    /// <summary>The requests of each case; worker and sequence pick the session.</summary>
    internal sealed class Calls(HttpClient http, Guest[] guests, int cardsPerGuest)
    {
        /// <summary>
        /// The next unused card of each guest. The counts only grow, through warm-up and rounds,
        /// and a card stays used even when its claim fails.
        /// </summary>
        private readonly int[] _claimed = new int[guests.Length];

        private static readonly byte[] EchoBody = """{"FBid":"load-device-0"}"""u8.ToArray();

        public Task<bool> Echo(int worker, long sequence) => SendAsync(new HttpRequestMessage(HttpMethod.Post, "/echo") { Content = new ByteArrayContent(EchoBody) });

        public Task<bool> Read(int worker, long sequence)
        {
            var guest = Pick(worker, sequence);
            return SendAsync(guest.Request("/functions/Quillory-live-doBlacklistCheck", guest.ReadBody));
        }

        public Task<bool> Write(int worker, long sequence)
        {
            var guest = Pick(worker, sequence);
            return SendAsync(guest.Request("/functions/Framework-RecordEvent", guest.EventBody));
        }

        /// <summary>
        /// Sequences 0 to 3 read and 4 writes, then 5 reads again, which gives four reads to one
        /// write.
        /// </summary>
        public Task<bool> Mix(int worker, long sequence) => sequence % 5 == 4 ? Write(worker, sequence) : Read(worker, sequence);

        /// <summary>
        /// A bonus claim of a card not claimed before: a wallet change with its ledger row and idempotency key, the card
        /// completed and counted. A guest out of fresh cards counts as an error rather than as a cheap repeat.
        /// </summary>
        public Task<bool> Claim(int worker, long sequence)
        {
            // The same spread as in Pick, kept as an index because the guest's counter needs it
            // too.
            var index = (int)((worker * 7919L + sequence) % guests.Length);
            // Increment returns the new value, so the first claim gets card 0. Being atomic, it
            // hands two workers that meet at one guest different cards.
            var card = Interlocked.Increment(ref _claimed[index]) - 1;
            if (card >= cardsPerGuest)
                return Task.FromResult(false);
            var guest = guests[index];
            return SendAsync(guest.Request("/functions/Quillory-live-claimCardReward",
                JsonSerializer.SerializeToUtf8Bytes(new { FBid = guest.DeviceId, cardName = ClaimSeed.CardName(card), claimType = "bonus" })));
        }

        public Task<bool> HotPlayer(int worker, long sequence) =>
            SendAsync(guests[0].Request("/functions/Quillory-live-doInitChecks", guests[0].InitBody));

        /// <summary>
        /// Workers start far apart and then step through the guests: of 1000 guests, worker 0
        /// starts at 0 and worker 1 at 7919 % 1000 = 919. The long factor keeps the product from
        /// overflowing an int.
        /// </summary>
        private Guest Pick(int worker, long sequence) => guests[(int)((worker * 7919L + sequence) % guests.Length)];

        /// <summary>
        /// Waits for the whole body, so the time measured includes receiving it. Only a 200 gives
        /// true; a time-out or broken connection is thrown to the measuring loop instead of
        /// returned as false.
        /// </summary>
        private async Task<bool> SendAsync(HttpRequestMessage request)
        {
            using (request)
            using (var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead))
                return response.StatusCode == HttpStatusCode.OK;
        }
    }
}
