/*
 * Measures how far one client's flood slows another client's reads, and reports it as a Markdown
 * table. RunAsync pins the driver to the cores the server doesn't use, then calls RunServerAsync
 * once per limits setting. That starts a server process through LoadRun, prepares the reader's
 * sessions and the flooder's pictures, and runs the floods round by round. Within a run FloodAsync
 * and Measurement.FixedRateAsync work side by side for the same duration, on separate HttpClients
 * bound to different local addresses. Medians over the rounds become the table rows, and the
 * server is stopped before the next one starts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Quillory.Server.Load;

/// <summary>
/// Both rates are requests per second for the whole client, not per session. Readers must be at
/// least 1, since ReadAsync takes the sequence modulo the number of sessions.
/// </summary>
internal sealed record FloodSettings(int DurationSeconds, double ReadRate, int Readers, double FloodRate, int ServerCores, string? OutputFile);

/// <summary>
/// One client floods while another reads: the reader sends ban checks at a steady rate from 127.0.0.1, the flooder
/// log-ins with unknown e-mails or profile-picture requests from 127.0.0.2, its own address, so each has its own
/// per-address bucket as two players behind different addresses would. Three rounds of a quiet run and each flood,
/// interleaved, on a server with the shipped limits and on one without the per-address bucket for password attempts
/// (so only the hashing slots stand in the flood's way). The reader's latency counts from each request's intended send
/// time.
/// </summary>
internal static class FloodRun
{
    /// <summary>
    /// An odd count, so that Median lands on a true middle value. It also sets how many picture
    /// accounts the flooder signs up.
    /// </summary>
    private const int Rounds = 3;
    private const int MaxPictureSize = 512;
    private const int MinPictureSize = 16;
    private static readonly IPAddress ReaderAddress = IPAddress.Loopback;
    private static readonly IPAddress FlooderAddress = IPAddress.Parse("127.0.0.2");

    public static async Task<int> RunAsync(FloodSettings settings, CancellationToken cancellation)
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("the flood run needs a second loopback address (127.0.0.2), which Linux has");
        var cores = Environment.ProcessorCount;
        // With 8 cores and ServerCores 4 the server mask is 0x0F and the driver mask 0xF0. When
        // the server takes all the cores the driver mask is 0, which can't be set as an affinity,
        // so the driver then stays unpinned.
        var serverMask = (1L << settings.ServerCores) - 1;
        var driverMask = ((1L << cores) - 1) & ~serverMask;
        if (driverMask != 0)
            Process.GetCurrentProcess().ProcessorAffinity = checked((nint)driverMask);
        Console.WriteLine($"server on {settings.ServerCores} cores, driver on {cores - settings.ServerCores}; reads {settings.ReadRate}/s over {settings.Readers} sessions, floods {settings.FloodRate}/s; load average {LoadRun.LoadAverage()}");

        var table = new StringBuilder();
        table.AppendLine("| server limits | flood (one client, its own address) | reader p50 ms | reader p99 ms | p99 ÷ quiet | flood answers | server cores busy |");
        table.AppendLine("|---|---|---:|---:|---:|---|---:|");
        foreach (var limits in new[] { BenchServer.LimitsShipped, BenchServer.LimitsNoPasswordBucket })
        {
            foreach (var line in await RunServerAsync(settings, limits, serverMask, cancellation))
                table.AppendLine(line);
        }
        Console.WriteLine($"load average at the end: {LoadRun.LoadAverage()}");
        Console.WriteLine(table);
        if (settings.OutputFile is not null)
            await File.WriteAllTextAsync(settings.OutputFile, table.ToString(), cancellation);
        return 0;
    }

    private static async Task<List<string>> RunServerAsync(FloodSettings settings, string limits, long serverMask, CancellationToken cancellation)
    {
        using var server = LoadRun.StartServer(null, serverMask, limits);
        try
        {
            var address = await LoadRun.ReadAddressAsync(server, cancellation);
            using var reader = Client(address, ReaderAddress, 64);
            // Slow answers hold their connections, so the flooder gets far more of them. Once 512
            // are busy, further requests wait in the handler, and that wait counts towards the
            // client's ten-second time-out.
            using var flooder = Client(address, FlooderAddress, 512);
            var readers = await SignInAsync(reader, settings.Readers, cancellation);
            var pictures = await PictureAddressesAsync(flooder, Rounds, cancellation);
            var duration = TimeSpan.FromSeconds(settings.DurationSeconds);

            // The outer function takes the round, the inner one the request's sequence number;
            // null means no flood. The quiet case must stay first, as index 0 is the divisor of
            // the ratios and the row with an empty answers cell. The last case cycles through 497
            // sizes: sequence 0 asks for 16, 496 for 512, and 497 for 16 again.
            var floods = new (string Name, Func<int, Func<long, HttpRequestMessage>?> Request)[]
            {
                ("none (quiet)", _ => null),
                ("log-ins with unknown e-mails", _ => _ => LogIn($"nobody-{Guid.NewGuid():N}@example.com")),
                ("one picture, one size", round => _ => new HttpRequestMessage(HttpMethod.Get, pictures[round] + "?size=200")),
                ("one picture, every size (cold cache)", round => sequence => new HttpRequestMessage(HttpMethod.Get,
                    $"{pictures[round]}?size={MinPictureSize + sequence % (MaxPictureSize - MinPictureSize + 1)}")),
            };
            // Indexed by flood, then by round. The lists fill in round order, which lets the ratio
            // below pair a flood with the quiet run of the same round.
            var results = floods.Select(_ => new List<(RunResult Read, Dictionary<int, long> Answers, double Cores)>()).ToArray();
            // Warm the reader's paths and the server's JIT before anything is measured.
            await Measurement.FixedRateAsync(8, settings.ReadRate, TimeSpan.FromSeconds(2), (_, sequence) => ReadAsync(reader, readers, sequence));
            for (var round = 0; round < Rounds; round++)
            {
                Console.WriteLine($"{limits}, round {round + 1}: load average {LoadRun.LoadAverage()}");
                for (var f = 0; f < floods.Length; f++)
                {
                    server.Refresh();
                    var cpuBefore = server.TotalProcessorTime;
                    // Concurrent, as answers can arrive on several threads at once. Requests that
                    // fail without a status are not in it, so the counts can add up to less than
                    // was sent.
                    var answers = new ConcurrentDictionary<int, long>();
                    var request = floods[f].Request(round);
                    var flood = request is null ? Task.CompletedTask : FloodAsync(settings.FloodRate, duration, async sequence =>
                    {
                        using var message = request(sequence);
                        using var response = await flooder.SendAsync(message, cancellation);
                        answers.AddOrUpdate((int)response.StatusCode, 1, (_, n) => n + 1);
                    });
                    var read = await Measurement.FixedRateAsync(8, settings.ReadRate, duration, (_, sequence) => ReadAsync(reader, readers, sequence));
                    // Late answers are waited for, so they count in this run and don't load the
                    // server during the next one.
                    await flood;
                    server.Refresh();
                    // CPU seconds per second of run: 30 CPU seconds over a 10-second run show as
                    // 3.0 cores.
                    var busy = (server.TotalProcessorTime - cpuBefore).TotalSeconds / duration.TotalSeconds;
                    results[f].Add((read, new Dictionary<int, long>(answers), busy));
                    Console.WriteLine($"  {floods[f].Name}: reader p50 {read.P50Ms:F2} ms, p99 {read.P99Ms:F2} ms, errors {read.Errors}; flood {Answers(answers)}; server {busy:F1} cores");
                }
            }
            return [.. floods.Select((flood, f) =>
            {
                var runs = results[f];
                var p99 = Median(runs.Select(r => r.Read.P99Ms));
                // Each flood against the quiet run of its own round, as the machine's load moves between rounds.
                var ofQuiet = Median(runs.Select((r, round) => r.Read.P99Ms / results[0][round].Read.P99Ms));
                // A whole-number average per run, where a status absent from a round counts as
                // zero: 1000, 1004 and 1005 answers give 3009 / 3 = 1003, while a status seen once
                // in three runs shows as ×0.
                var answers = runs.SelectMany(r => r.Answers).GroupBy(a => a.Key).ToDictionary(g => g.Key, g => g.Sum(a => a.Value) / runs.Count);
                return string.Create(CultureInfo.InvariantCulture,
                    $"| {limits} | {flood.Name} | {Median(runs.Select(r => r.Read.P50Ms)):F2} | {p99:F2} | {ofQuiet:F2} | {(f == 0 ? "" : Answers(answers))} | {Median(runs.Select(r => r.Cores)):F1} |");
            })];
        }
        finally
        {
            // Disposing a Process doesn't end it, so the server is stopped here even when a run
            // throws: its input is closed, and it is killed if it hasn't exited after ten seconds.
            server.StandardInput.Close();
            if (!server.WaitForExit(10_000))
                server.Kill();
        }
    }

    /// <summary>
    /// Open loop: request i leaves at start + i / rate whether or not earlier ones were answered, from one pacing
    /// loop, so the flood neither slows down with the server nor ties up the driver's threads.
    /// </summary>
    private static async Task FloodAsync(double rate, TimeSpan duration, Func<long, Task> send)
    {
        var sent = new List<Task>();
        var started = Stopwatch.GetTimestamp();
        var total = (long)(rate * duration.TotalSeconds);
        for (long i = 0; i < total; i++)
        {
            // The due time counts from the start, not from the previous send, so delays don't add
            // up: at 500 a second, request 250 is due half a second in. A request already overdue
            // leaves without a delay.
            var wait = started + (long)(i / rate * Stopwatch.Frequency) - Stopwatch.GetTimestamp();
            if (wait > 0)
                await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            // Kept rather than awaited, so a slow answer doesn't hold back the next send; the list
            // lets the method end only once the last answer or failure is in.
            sent.Add(SafeAsync(send, i));
        }
        await Task.WhenAll(sent);
    }

    /// <summary>
    /// HttpClient reports its own time-out as a TaskCanceledException, so time-outs and failed
    /// connections both end here. Another kind of exception reaches Task.WhenAll and fails the run.
    /// </summary>
    private static async Task SafeAsync(Func<long, Task> send, long sequence)
    {
        try
        {
            await send(sequence);
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
        {
            // Counted as no answer: the flood's own failures are not what is measured.
        }
    }

    /// <summary>Answers per status, per run: "401 ×1003, 429 ×12".</summary>
    private static string Answers(IDictionary<int, long> answers) =>
        string.Join(", ", answers.OrderBy(a => a.Key).Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.Key} ×{a.Value}")));

    /// <summary>
    /// For three values this is the middle one: 5, 9 and 7 give 7. An even count would give the
    /// upper of the two middle values, and an empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>A client whose connections all leave from <paramref name="local"/>, to the loopback server only.</summary>
    private static HttpClient Client(Uri server, IPAddress local, int connections) =>
        new(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the source address the server sees; port 0
                    // lets the system choose a free port.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(context.DnsEndPoint.Host), context.DnsEndPoint.Port), token);
                    // The stream now owns the socket, so closing the connection closes it; only a
                    // failure before this point needs the catch below.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        })
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(10),
        };

    private static async Task<(string DeviceId, string Token)[]> SignInAsync(HttpClient http, int count, CancellationToken cancellation)
    {
        var guests = new (string, string)[count];
        for (var i = 0; i < count; i++)
        {
            var deviceId = $"reader-device-{i}";
            using var login = await http.PostAsync("/identity/guest", Json(new { deviceId }), cancellation);
            login.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await login.Content.ReadAsStringAsync(cancellation));
            guests[i] = (deviceId, answer.RootElement.GetProperty("token").GetString()!);
        }
        return guests;
    }

    /// <summary>The flooder's own accounts' picture addresses (without the size), one per round so every round starts cold.</summary>
    private static async Task<string[]> PictureAddressesAsync(HttpClient http, int count, CancellationToken cancellation)
    {
        var addresses = new string[count];
        for (var i = 0; i < count; i++)
        {
            using var signUp = await http.PostAsync("/social/signup", Json(new { first_name = "Flo", last_name = "Oder", email = $"flooder-{i}@example.com", password = "flooder password" }), cancellation);
            signUp.EnsureSuccessStatusCode();
            using var token = JsonDocument.Parse(await signUp.Content.ReadAsStringAsync(cancellation));
            using var me = new HttpRequestMessage(HttpMethod.Get, "/social/me?fields=picture.type(large)");
            me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.RootElement.GetProperty("access_token").GetString());
            using var profile = await http.SendAsync(me, cancellation);
            profile.EnsureSuccessStatusCode();
            using var answer = JsonDocument.Parse(await profile.Content.ReadAsStringAsync(cancellation));
            // Only the path is kept: the client's base address supplies the host, and without a
            // query the floods can append their own size.
            var url = new Uri(answer.RootElement.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!);
            addresses[i] = url.AbsolutePath;
        }
        return addresses;
    }

    private static HttpRequestMessage LogIn(string email) =>
        new(HttpMethod.Post, "/social/login") { Content = Json(new { email, password = "not the password" }) };

    private static async Task<bool> ReadAsync(HttpClient http, (string DeviceId, string Token)[] readers, long sequence)
    {
        var (deviceId, token) = readers[sequence % readers.Length];
        using var request = new HttpRequestMessage(HttpMethod.Post, "/functions/Quillory-live-doBlacklistCheck") { Content = Json(new { FBid = deviceId }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return response.StatusCode == HttpStatusCode.OK;
    }

    /// <summary>
    /// Property names go out as written in the anonymous objects, so first_name and FBid there are
    /// the names on the wire.
    /// </summary>
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
}
