/*
 * Checks that writes a server confirmed survive abrupt kills. RunAsync loops over server lives on
 * one data folder: StartAsync brings a process up, LoadAsync workers write through
 * Player.CallAsync, and the process is killed under them. A null from CallAsync means no
 * confirmation; other answers to events and claims go into the shared Acknowledged, which outlives
 * the restarts. After the last kill, CheckLedgerAsync and Reconcile compare the files on disk with
 * that record, so both must run once no server is alive.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quillory.Server.Load;

/// <summary>
/// Kills counts the kills under load; one further life follows them. Workers beyond the number of
/// Players get no players and finish at once. Seed fixes the length of each life's load, not how
/// the requests interleave.
/// </summary>
internal sealed record CrashSettings(string ServerDll, int Kills, int Players, int Workers, int Seed);

/// <summary>
/// A standalone server process under a mixed write load (analytics events, card bonus claims, extra-card requests),
/// killed with SIGKILL at random moments and started again on the same data folder, each time on a fresh loopback port.
/// Every write it acknowledged is remembered; at the end each must be found, and every wallet must equal its ledger.
/// </summary>
internal static class CrashRun
{
    private const int ClaimEvery = 16;
    private static readonly TimeSpan ReadyLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Returns 0 when nothing failed and 1 otherwise. An exception, such as a server that never
    /// gets ready, passes through to the caller after the folder is deleted.
    /// </summary>
    public static async Task<int> RunAsync(CrashSettings settings, CancellationToken cancellation)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillory-crash-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var random = new Random(settings.Seed);
        var acknowledged = new Acknowledged();
        var failures = new List<string>();
        try
        {
            Player[]? players = null;
            // With Kills = 3 this runs lives 0 to 3: three end in a kill under load, the fourth in
            // the read-back.
            for (var life = 0; life <= settings.Kills; life++)
            {
                using var server = await StartAsync(settings.ServerDll, folder, cancellation);
                // Players sign in only in the first life. Their ids, tokens and claimed cards are
                // reused after each restart, so sign-ins have to survive the kills too.
                players ??= await SignInAsync(server.Http, settings.Players, cancellation);
                // 1500 to 3999 ms, as the upper bound is exclusive. One draw per life keeps the
                // sequence the same for the same seed.
                var load = TimeSpan.FromMilliseconds(random.Next(1500, 4000));
                using var stop = new CancellationTokenSource();
                var workers = Enumerable.Range(0, settings.Workers)
                    .Select(w => Task.Run(() => LoadAsync(server.Http, players, w, settings.Workers, acknowledged, stop.Token), CancellationToken.None))
                    .ToArray();
                await Task.Delay(load, cancellation);
                if (life < settings.Kills)
                {
                    // The kill lands while requests are in flight; what they did not hear back about is not counted.
                    server.Process.Kill();
                    // The old process must be gone before the next one opens the same folder.
                    await server.Process.WaitForExitAsync(cancellation);
                    Console.WriteLine($"life {life + 1}: killed with SIGKILL after {load.TotalSeconds:F1} s; acknowledged so far {acknowledged.Summary}");
                }
                // Stopping after the kill keeps requests flowing up to the moment the server dies.
                // In the last life the server is still up, so a cancelled request may have been
                // stored without being counted.
                await stop.CancelAsync();
                // Workers must end before the client is disposed and before the recorded totals
                // are read. CallAsync turns cancellation into null, so stopping them does not make
                // this throw.
                await Task.WhenAll(workers);
                if (life == settings.Kills)
                {
                    // The last life: the restarted server answers every player's totals, then it is killed as well.
                    foreach (var player in players)
                    {
                        // The comparison goes one way, because a claim may be stored though its
                        // answer was lost. With 100 coins acknowledged, 150 passes and 50 fails.
                        // It relies on the load never lowering a player's coins.
                        var wallet = await player.CallAsync(server.Http, "Quillory-live-getWallet", new { FBid = player.Id, newTokenEconomy = true }, CancellationToken.None);
                        if (wallet is null)
                            failures.Add($"{player.Id}: the restarted server did not answer its wallet");
                        else if (wallet.Value.GetProperty("coins").GetInt64() < acknowledged.MaxCoins(player.Id))
                            failures.Add($"{player.Id}: the restarted server answers {wallet.Value.GetProperty("coins")} coins, below an acknowledged {acknowledged.MaxCoins(player.Id)}");
                    }
                    // Killed rather than shut down, so the checks below also work on files that
                    // had no orderly close.
                    server.Process.Kill();
                    await server.Process.WaitForExitAsync(cancellation);
                    Console.WriteLine($"life {life + 1}: read every wallet back, killed; acknowledged in all {acknowledged.Summary}");
                }
            }

            failures.AddRange(await CheckLedgerAsync(settings.ServerDll, folder, cancellation));
            failures.AddRange(Reconcile(Path.Combine(folder, "quillory.db"), acknowledged));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        foreach (var failure in failures)
            Console.WriteLine("FAILED: " + failure);
        Console.WriteLine(failures.Count == 0
            ? $"all {acknowledged.Summary} acknowledged writes found after {settings.Kills} kills; every wallet equals its ledger"
            : $"{failures.Count} failures");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>One worker's share of the players: an event, then a claim or an extra-cards request, over and over.</summary>
    private static async Task LoadAsync(HttpClient http, Player[] players, int worker, int workers, Acknowledged acknowledged, CancellationToken stop)
    {
        // Splits the players by index: of 10 players and 4 workers, worker 1 gets 1, 5 and 9. A
        // player belongs to one worker, so its claims run one after another and Claimed never has
        // two writers.
        var mine = players.Where((_, i) => i % workers == worker).ToArray();
        for (var round = 0; !stop.IsCancellationRequested && mine.Length > 0; round++)
        {
            var player = mine[round % mine.Length];
            // The counter is kept across lives, so a marker is not used twice. Reconcile looks for
            // this exact text, and one whose call failed is simply not recorded.
            var marker = $"crash-{player.Id}-{Interlocked.Increment(ref player.Events)}";
            if (await player.CallAsync(http, "Framework-RecordEvent", Event(player.Id, marker), stop) is not null)
                acknowledged.Event(marker);

            // Claims are spread thin, so that the players' cards last through every life.
            if (round % ClaimEvery != 0)
                continue;
            var state = await player.CallAsync(http, "Quillory-live-getCardState", new { FBid = player.Id, newTokenEconomy = true }, stop);
            if (state is null)
                continue;
            // A card whose claim got no answer is still absent from Claimed, so it can be picked
            // again if the server still lists it.
            var unclaimed = state.Value.GetProperty("cards").EnumerateArray()
                .Select(card => card.GetProperty("cardName").GetString()!)
                .FirstOrDefault(name => !player.Claimed.ContainsKey(name));
            if (unclaimed is null)
            {
                // More cards while the period allows them; a refusal (409, none left) is an answer too, and changes nothing.
                await player.CallAsync(http, "Quillory-live-getCardState", new { FBid = player.Id, getExtraCards = true, newTokenEconomy = true }, stop);
                continue;
            }
            var totals = await player.CallAsync(http, "Quillory-live-claimCardReward",
                new { FBid = player.Id, claimType = "bonus", cardName = unclaimed, prizeType = "t", prizeInfo = "0", isOnboardingCard = false }, stop);
            if (totals is not null)
            {
                // Marked only after an answer, together with the totals that Reconcile will look
                // for.
                player.Claimed[unclaimed] = true;
                // Money becomes whole hundredths to match the ledger's integers. Rounding matters:
                // 0.29 * 100 is slightly below 29 as a double, and a plain cast would give 28.
                acknowledged.Totals(player.Id, totals.Value.GetProperty("coins").GetInt64(), (long)Math.Round(totals.Value.GetProperty("money").GetDouble() * 100));
            }
        }
    }

    /// <summary>The server's own operator check on the killed server's data.</summary>
    private static async Task<IEnumerable<string>> CheckLedgerAsync(string serverDll, string folder, CancellationToken cancellation)
    {
        var check = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { serverDll, "--check-ledger", "--data", folder })
            check.ArgumentList.Add(arg);
        using var process = Process.Start(check)!;
        // Read to the end before waiting for exit; the other way round, a long report could fill
        // the pipe and block both processes.
        var report = await process.StandardOutput.ReadToEndAsync(cancellation);
        await process.WaitForExitAsync(cancellation);
        Console.Write("--check-ledger: " + report);
        return process.ExitCode == 0 ? [] : [$"--check-ledger exited {process.ExitCode}"];
    }

    /// <summary>Every acknowledged event stored, and every acknowledged pair of totals a state the ledger passed through.</summary>
    private static List<string> Reconcile(string database, Acknowledged acknowledged)
    {
        // Looks only for acknowledged writes that are absent. Rows that nobody heard back about
        // are no failure.
        var failures = new List<string>();
        // ReadWrite mode does not create files, so a missing database throws at Open instead of
        // passing as an empty one.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        connection.Open();
        var stored = new HashSet<string>(StringComparer.Ordinal);
        using (var events = connection.CreateCommand())
        {
            events.CommandText = "SELECT session_id FROM analytics_events WHERE session_id LIKE 'crash-%'";
            using var rows = events.ExecuteReader();
            while (rows.Read())
                stored.Add(rows.GetString(0));
        }
        failures.AddRange(acknowledged.Events.Where(marker => !stored.Contains(marker)).Select(marker => $"acknowledged event {marker} is missing"));

        var states = new HashSet<(string, long, long)>();
        using (var ledger = connection.CreateCommand())
        {
            ledger.CommandText = "SELECT player_id, coins_after, money_after FROM wallet_ledger";
            using var rows = ledger.ExecuteReader();
            while (rows.Read())
                states.Add((rows.GetString(0), rows.GetInt64(1), rows.GetInt64(2)));
        }
        foreach (var (player, coins, money) in acknowledged.AllTotals)
        {
            // Each pair must match one ledger row of that player exactly: 50 coins and 0 money
            // needs a row with those two values after it. Totals of zero and zero are accepted
            // without a row.
            if ((coins, money) != (0, 0) && !states.Contains((player, coins, money)))
                failures.Add($"{player}: acknowledged totals {coins} coins, {money} money are no state of its ledger");
        }
        return failures;
    }

    /// <summary>
    /// Returns only once the readiness address answers with success. From then on the caller owns
    /// the process and the client through RunningServer.
    /// </summary>
    private static async Task<RunningServer> StartAsync(string serverDll, string folder, CancellationToken cancellation)
    {
        var port = FreeLoopbackPort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
        {
            serverDll, "--urls", $"http://127.0.0.1:{port}", "--data", folder,
            "--Quillory:RateLimits:PerSessionPerSecond=0", "--Quillory:RateLimits:PerAddressPerSecond=0", "--Logging:LogLevel:Default=Warning",
        })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // Drain its output so a chatty server never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        // A null line marks the end of the stream, which comes when the server exits.
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) Console.Error.WriteLine("server: " + line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A call running past ten seconds is cancelled, which CallAsync reports as not
        // acknowledged.
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(10) };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Checked before each probe, so a server that dies during startup is reported with its
            // exit code at once instead of after the full wait.
            if (process.HasExited)
                throw new InvalidOperationException($"the server exited with {process.ExitCode} before it was ready");
            if (waited.Elapsed > ReadyLimit)
            {
                process.Kill();
                throw new TimeoutException("the server was not ready within a minute");
            }
            try
            {
                using var ready = await http.GetAsync("/health/ready", cancellation);
                if (ready.IsSuccessStatusCode)
                    return new RunningServer(process, http);
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(50, cancellation);
        }
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 lets the system pick a free port. Disposing the listener on return releases it
        // for the server to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Unlike the load, this throws on any failure, since every later step needs all players signed
    /// in and initialised.
    /// </summary>
    private static async Task<Player[]> SignInAsync(HttpClient http, int count, CancellationToken cancellation)
    {
        var players = new Player[count];
        for (var i = 0; i < count; i++)
        {
            var deviceId = $"crash-device-{i}";
            using var login = await http.PostAsync("/identity/guest", Json(new { deviceId }), cancellation);
            login.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync(cancellation));
            var player = new Player(answer.RootElement.GetProperty("playerId").GetString()!, answer.RootElement.GetProperty("token").GetString()!);
            if (await player.CallAsync(http, "Quillory-live-doInitChecks", new { FBid = player.Id, isGuest = true, idfa = "" }, cancellation) is null)
                throw new InvalidOperationException("init check failed");
            players[i] = player;
        }
        return players;
    }

    /// <summary>
    /// The marker travels as the session id, the column Reconcile reads back; the other values are
    /// the same for every event.
    /// </summary>
    private static object Event(string playerId, string marker) => new
    {
        UID = playerId, gameName = "quillory", eventDescription = "Transition", sessionID = marker, numberInfo = 0f,
        IDFA = "", deviceModel = "crash driver", os = "Linux", version = "1.0.0", eventDescription2 = "App_Launch",
        numberInfo2 = -1f, location = "CardScreen", DBID = "1", country = "GB",
    };

    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    private sealed record RunningServer(Process Process, HttpClient Http) : IDisposable
    {
        /// <summary>
        /// Disposing a Process only releases the handle, so a server still running after an
        /// exception is killed first.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited)
                Process.Kill();
            Process.Dispose();
            Http.Dispose();
        }
    }

    private sealed class Player(string id, string token)
    {
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Events;

        public string Id { get; } = id;

        public ConcurrentDictionary<string, bool> Claimed { get; } = new(StringComparer.Ordinal);

        /// <summary>The answer of a successful call; null for any failure, which counts as not acknowledged.</summary>
        public async Task<JsonElement?> CallAsync(HttpClient http, string function, object body, CancellationToken cancellation)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/functions/" + function) { Content = Json(body) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await http.SendAsync(request, cancellation);
                if (response.StatusCode != HttpStatusCode.OK)
                    return null;
                using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancellation));
                // Cloned because the element would be unusable once its document is disposed on
                // return.
                return answer.RootElement.Clone();
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException or IOException)
            {
                // Covers a connection cut by the kill, a timeout and the stop signal alike. In
                // each case the write may or may not have been stored, so it must not be counted.
                return null;
            }
        }
    }

    /// <summary>
    /// Filled by all workers at once, hence the concurrent queues. Entries are only ever added, so
    /// the record spans every life.
    /// </summary>
    private sealed class Acknowledged
    {
        private readonly ConcurrentQueue<string> _events = new();
        private readonly ConcurrentQueue<(string Player, long Coins, long Money)> _totals = new();

        public IEnumerable<string> Events => _events;

        public IEnumerable<(string Player, long Coins, long Money)> AllTotals => _totals;

        public string Summary => $"{_events.Count} events + {_totals.Count} claims";

        public void Event(string marker) => _events.Enqueue(marker);

        public void Totals(string player, long coins, long money) => _totals.Enqueue((player, coins, money));

        /// <summary>
        /// A player without a confirmed claim gives 0, where Max on an empty sequence would throw.
        /// </summary>
        public long MaxCoins(string player) => _totals.Where(t => t.Player == player).Select(t => t.Coins).DefaultIfEmpty(0).Max();
    }
}
