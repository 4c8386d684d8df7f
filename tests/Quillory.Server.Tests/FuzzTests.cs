/*
 * Sends malformed requests to a running server and checks that refusals are orderly. Targets
 * builds the list from the function catalogue and the route table, Probes turns a target into
 * requests, using Members, Mutations, Body and Mutate to spoil single fields or bytes, and
 * SendAsync sends them. The test compares database snapshots around the probes and collects
 * failures instead of stopping at the first. Probes run one after another, because the snapshots
 * and the shared Random depend on their order.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillory.Server.Functions;
using Quillory.Server.Tests.Support;
using Quillory.Server.Wire;

namespace Quillory.Server.Tests;

/// <summary>
/// Hostile requests against every function of the catalogue and every endpoint the app maps, so a newly registered
/// one is covered without touching this file.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>
    /// A fixed seed makes the random mutants repeatable. One Random serves all targets in turn, so
    /// adding a target changes the mutants of those after it.
    /// </summary>
    private const int Seed = 15;
    private const int RandomMutantsPerTarget = 8;
    private const string DeviceId = "device-fuzz";
    /// <summary>
    /// DeviceId as JSON text, quotes included. Change the two together, so that text fields in
    /// valid bodies keep naming the logged-in player.
    /// </summary>
    private const string Plain = "\"device-fuzz\"";

    private static readonly string[] Methods = ["GET", "POST", "PUT", "DELETE", "PATCH"];

    private static readonly char[] ControlCharacters =
        ['\u0000', '\u0001', '\u0008', '\t', '\n', '\u000B', '\r', '\u001B', '\u001F', '\u007F', '\u0085', '\u009F'];

    private static readonly byte[] InterestingBytes = "\0\"\\{}[],:0u-"u8.ToArray().Concat(new byte[] { 0x1F, 0x7F, 0xC3, 0xFF }).ToArray();

    /// <summary>
    /// Methods null means that any method is accepted, Record null that no request record is known.
    /// For an endpoint Name is the raw route pattern, which Probes needs for its own route values;
    /// Path already has them filled in.
    /// </summary>
    private sealed record Target(string Name, string Path, IReadOnlySet<string>? Methods, Type? Record, bool HasRouteValues, bool NeedsFreshSession);

    /// <param name="Expected">The one status the probe must get, or null when only the invariants hold.</param>
    private sealed record Probe(string Name, string Method, string Path, byte[]? Body, HttpStatusCode? Expected, bool WithSession = true);

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Hostile_requests_to_every_function_and_endpoint_get_no_5xx_the_error_shape_and_change_nothing_when_refused(string dialect)
    {
        var logs = new LogCapture();
        // The limits that count attempts are off: a 429 would hide whether a probe's content was refused.
        await using var server = await RunningServer.StartAsync(dialect,
            options => (options.RateLimits.PasswordAttemptsPerAddressPerMinute, options.RateLimits.NewIdentitiesPerAddressPerHour,
                options.RateLimits.CodeAttemptsPerAccountPerMinute) = (0, 0, 0),
            services: s => s.AddSingleton<ILoggerProvider>(logs));
        var guest = await server.LoginGuestAsync(DeviceId);
        var bodyLimit = server.Get<QuilloryServerOptions>().MaxRequestBodyBytes;
        var random = new Random(Seed);
        var failures = new List<string>();

        foreach (var target in Targets(server))
        {
            // The login comes before the snapshot, so that rows it may write are not taken for a
            // change made by the first probe. The device key logs in the same guest again.
            var token = target.NeedsFreshSession ? (await server.LoginGuestAsync(DeviceId, guest.DeviceKey)).Token : guest.Token;
            var before = await DatabaseSnapshot.TakeAsync(server, dialect);
            foreach (var probe in Probes(target, bodyLimit, random))
            {
                HttpStatusCode status;
                string text;
                try
                {
                    (status, text) = await SendAsync(server, probe, probe.WithSession ? token : null);
                }
                catch (HttpRequestException error)
                {
                    failures.Add($"{target.Name} / {probe.Name}: no answer ({error.InnerException?.Message ?? error.Message})");
                    continue;
                }
                // Includes 5xx, so a server failure is also held to the error shape and to
                // unchanged data, and may be listed more than once.
                var refused = (int)status >= 400;
                var after = await DatabaseSnapshot.TakeAsync(server, dialect);
                var where = $"{target.Name} / {probe.Name}: {(int)status} {Shorten(text)}";
                if ((int)status >= 500)
                    failures.Add($"{where}: a server failure");
                if (probe.Expected is { } expected && status != expected)
                    failures.Add($"{where}: expected {(int)expected}");
                if (refused && !IsErrorShape(text))
                    failures.Add($"{where}: not the error shape");
                if (refused && DatabaseSnapshot.Changed(before, after).ToList() is { Count: > 0 } changed)
                    failures.Add($"{where}: refused but changed {string.Join(", ", changed)}");
                // The baseline moves on after an answered probe, so changes made by an accepted
                // request are not blamed on the next refused one.
                before = after;
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} probes failed:\n" + string.Join('\n', failures.Take(60)));
        Assert.Empty(logs.Errors);
        using var ready = await server.Http.GetAsync("/health/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        // The first token must still work after all probes, including any logout run under the
        // fresh sessions.
        var (initStatus, init) = await server.CallAsync("Quillory-live-doInitChecks", guest.Token, new { FBid = DeviceId, isGuest = true, idfa = "" });
        Answers.IsSuccess(initStatus, init);
    }

    /// <summary>Every catalogue function, then every mapped endpoint, in a fixed order.</summary>
    private static IEnumerable<Target> Targets(RunningServer server)
    {
        // Ordinal sorting keeps the order independent of registration and culture, which the
        // seeded Random needs to give a target the same mutants.
        var functions = server.Get<FunctionCatalogue>().All
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => new Target(f.Name, "/functions/" + f.Name, new HashSet<string> { "POST" }, f.RequestType, HasRouteValues: false, NeedsFreshSession: false));
        // Endpoints with the same pattern become one target. If GET and POST are mapped separately
        // on one route, the union of their methods keeps either from being probed as a wrong
        // method.
        var endpoints = server.Get<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .GroupBy(e => e.RoutePattern.RawText!, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g =>
            {
                // An endpoint without method metadata takes any method, so one null in the group
                // makes the whole set null.
                var methods = g.Select(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods).ToList();
                return new Target(
                    g.Key,
                    Regex.Replace(g.Key, "{[^}]+}", "fuzz"),
                    methods.Any(m => m is null) ? null : methods.SelectMany(m => m!).ToHashSet(StringComparer.Ordinal),
                    g.Select(e => e.Metadata.GetMetadata<RequestRecord>()?.Type).FirstOrDefault(t => t is not null),
                    HasRouteValues: g.First().RoutePattern.Parameters.Count > 0,
                    // A logout may end the session it runs under.
                    NeedsFreshSession: true);
            });
        return functions.Concat(endpoints);
    }

    /// <summary>
    /// Yields the probes of one target. An expected status is given where the request alone decides
    /// it, and is null where the target may accept the request or refuse it for reasons of its own.
    /// </summary>
    private static IEnumerable<Probe> Probes(Target target, long bodyLimit, Random random)
    {
        var reads = target.Record is not null;
        var method = target.Methods is null || target.Methods.Contains("POST") ? "POST" : "GET";
        // A target with no known record may ignore its body, so bad JSON is then held to the
        // invariants alone.
        HttpStatusCode? malformed = reads ? HttpStatusCode.BadRequest : null;

        if (method == "POST")
        {
            foreach (var body in new[] { "", "null", "{}" })
                yield return new Probe($"body '{body}'", method, target.Path, Encoding.UTF8.GetBytes(body), null);
            // The last body holds a raw U+0001, since C# resolves that escape before the text is
            // sent; JSON forbids it inside a string.
            foreach (var body in new[] { "[]", "42", "\"text\"", "true", "FBid=device-fuzz", "{", "{\"FBid\":}", "{'FBid':'x'}", "{\"FBid\":\"x\",}", "{\"FBid\":\"a\u0001b\"}" })
                yield return new Probe($"body {JsonSerializer.Serialize(body)}", method, target.Path, Encoding.UTF8.GetBytes(body), malformed);
            yield return new Probe("invalid UTF-8", method, target.Path, [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'], malformed);
            // This nesting of 500 levels and the 200 below exceed the 64 that System.Text.Json
            // allows by default.
            yield return new Probe("deep arrays", method, target.Path, Encoding.UTF8.GetBytes(new string('[', 500) + new string(']', 500)), malformed);
            yield return new Probe("deep objects", method, target.Path, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200)), malformed);
            // The wrapper adds 8 bytes to bodyLimit characters, so the body is just over the
            // limit.
            yield return new Probe("huge body", method, target.Path, Encoding.UTF8.GetBytes("{\"x\":\"" + new string('x', (int)bodyLimit) + "\"}"), reads ? HttpStatusCode.RequestEntityTooLarge : null);
        }
        if (target.Record is { } record && method == "POST")
        {
            var members = Members(record);
            var strings = members.Where(m => m.Type == typeof(string)).Select(m => m.Name).ToList();
            foreach (var member in members)
            {
                // One member is spoiled while the other text members hold a plain id, so a status
                // other than 400 points at that member.
                foreach (var (name, value) in Mutations(member))
                    yield return new Probe($"{member.Name} {name}", method, target.Path, Body(strings, member.Name, value), HttpStatusCode.BadRequest);
                if (member.FreeText)
                    yield return new Probe($"{member.Name} with a tab and a line feed", method, target.Path, Body(strings, member.Name, "\"a\\tb\\nc\""), null);
            }
            var valid = Body(strings, null, null);
            /// <summary>
            /// A mutant can turn out valid by chance, so no status is fixed.
            /// </summary>
            for (var i = 0; i < RandomMutantsPerTarget; i++)
                yield return new Probe($"random mutant {i}", method, target.Path, Mutate(valid, random), null);
        }
        if (target.Path.StartsWith("/functions/", StringComparison.Ordinal))
            yield return new Probe("no session", method, target.Path, "{}"u8.ToArray(), HttpStatusCode.Unauthorized, WithSession: false);

        var queryBody = method == "POST" ? "{}"u8.ToArray() : null;
        yield return new Probe("control character in the query", method, target.Path + "?fuzz=a%01b", queryBody, HttpStatusCode.BadRequest);
        yield return new Probe("NUL in a query name", method, target.Path + "?fu%00zz=1", queryBody, HttpStatusCode.BadRequest);
        // The query value alone has the maximum length, so the path and ?fuzz= push the address
        // over it.
        yield return new Probe("over-long address", method, target.Path + "?fuzz=" + new string('a', RequestLimits.MaxTargetLength), queryBody, HttpStatusCode.RequestUriTooLong);
        if (target.HasRouteValues)
        {
            // %C2%85 is U+0085 in UTF-8, and the last entry is one character over the key cap. The
            // parts go into Name, where the braces still stand: /x/{id} becomes /x/fu%01zz.
            foreach (var part in new[] { "fu%01zz", "fu%1Bzz", "fu%7Fzz", "fu%C2%85zz", new string('a', TextRules.MaxKeyLength + 1) })
                yield return new Probe($"address part {part[..Math.Min(part.Length, 12)]}", method, Regex.Replace(target.Name, "{[^}]+}", part), queryBody, HttpStatusCode.BadRequest);
        }
        if (target.Methods is { } allowed)
        {
            foreach (var wrong in Methods.Where(m => !allowed.Contains(m)))
                yield return new Probe($"method {wrong}", wrong, target.Path, wrong == "GET" ? null : "{}"u8.ToArray(), HttpStatusCode.MethodNotAllowed);
        }
    }

    /// <summary>
    /// Type has Nullable removed, so int? is treated as int. MaxLength and FreeText matter for text
    /// members alone.
    /// </summary>
    private sealed record Member(string Name, Type Type, int MaxLength, bool FreeText);

    /// <summary>The record's wire members, as the server reads them.</summary>
    private static List<Member> Members(Type record) =>
        [.. WireJson.Options.GetTypeInfo(record).Properties
            .Where(p => p.Set is not null)
            .Select(p =>
            {
                // A member without WireTextAttribute gets the key rules: capped at MaxKeyLength
                // and no free text.
                var rule = p.AttributeProvider is MemberInfo info ? info.GetCustomAttribute<WireTextAttribute>() : null;
                return new Member(p.Name, Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType, rule?.MaxLength ?? TextRules.MaxKeyLength, rule?.FreeText ?? false);
            })];

    /// <summary>Values each member must refuse, as JSON text.</summary>
    private static IEnumerable<(string Name, string Json)> Mutations(Member member)
    {
        if (member.Type == typeof(string))
        {
            foreach (var wrong in new[] { "42", "true", "{}", "[\"x\"]" })
                yield return ($"as {wrong}", wrong);
            // The pattern reads as c is (tab or line feed), so both are skipped for free text and
            // kept for other members.
            foreach (var c in ControlCharacters.Where(c => !(member.FreeText && c is '\t' or '\n')))
                yield return ($"with U+{(int)c:X4}", $"\"device-\\u{(int)c:x4}fuzz\"");
            // Here the character is raw, which makes the JSON itself invalid; the loop above sends
            // it escaped, so it has to be refused after decoding.
            yield return ("with an unescaped control character", "\"device-\u0001fuzz\"");
            yield return ("with a lone high surrogate", "\"device-\\ud800fuzz\"");
            yield return ("with a lone low surrogate", "\"device-\\udc00fuzz\"");
            yield return ("one character over its cap", JsonSerializer.Serialize(new string('a', member.MaxLength + 1)));
        }
        else if (member.Type == typeof(bool))
        {
            // bool needs its own branch ahead of the next one, because IsPrimitive is true for it
            // as well and the value true would then be listed as wrong.
            foreach (var wrong in new[] { Plain, "1", "{}", "[]" })
                yield return ($"as {wrong}", wrong);
        }
        else if (member.Type.IsPrimitive || member.Type == typeof(decimal))
        {
            // 1e999999 is a well-formed JSON number that neither an integer type nor decimal can
            // hold.
            foreach (var wrong in new[] { Plain, "true", "{}", "[]", "1e999999" })
                yield return ($"as {wrong}", wrong);
        }
        else
        {
            // Objects and collections end up here, for which {} or [] could be a valid value, so
            // those are not sent.
            foreach (var wrong in new[] { "42", "true" })
                yield return ($"as {wrong}", wrong);
        }
    }

    /// <summary>Every text member set to the fuzz player's own id, one member replaced by <paramref name="json"/>.</summary>
    private static byte[] Body(IEnumerable<string> strings, string? member, string? json)
    {
        // The replaced member is left out first so that it does not appear twice. Replacing arg by
        // 42 among FBid and arg gives {"FBid":"device-fuzz","arg":42}; with member null just the
        // text members are written.
        var parts = strings.Where(s => s != member).Select(s => $"\"{s}\":{Plain}");
        if (member is not null)
            parts = parts.Append($"\"{member}\":{json}");
        return Encoding.UTF8.GetBytes("{" + string.Join(',', parts) + "}");
    }

    /// <summary>
    /// Makes one to three random edits, as the upper bound 4 is exclusive. It works on a copy, so
    /// valid can be reused for the next mutant.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = valid.ToList();
        for (var edits = random.Next(1, 4); edits > 0; edits--)
        {
            var at = random.Next(bytes.Count);
            var b = InterestingBytes[random.Next(InterestingBytes.Length)];
            switch (random.Next(3))
            {
                case 0: bytes[at] = b; break;
                case 1: bytes.Insert(at, b); break;
                // Keeps at least one byte, because a further edit on an empty list would index out
                // of range.
                default: if (bytes.Count > 1) bytes.RemoveAt(at); break;
            }
        }
        return [.. bytes];
    }

    private static async Task<(HttpStatusCode Status, string Text)> SendAsync(RunningServer server, Probe probe, string? token)
    {
        // A null body sends no content and a null token no Authorization header. Broken bodies are
        // labelled as JSON too, so it is their content that gets them refused.
        using var request = new HttpRequestMessage(new HttpMethod(probe.Method), probe.Path);
        if (probe.Body is not null)
        {
            request.Content = new ByteArrayContent(probe.Body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await server.Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static bool IsErrorShape(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // The kind is tested first because EnumerateObject throws on anything but an object,
            // and the catch below takes JsonException alone. {"errorMessage":"x"} passes; an empty
            // message or a second member fails.
            return root.ValueKind == JsonValueKind.Object
                && root.EnumerateObject().Count() == 1
                && root.TryGetProperty("errorMessage", out var message)
                && message.ValueKind == JsonValueKind.String
                && message.GetString()!.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "...";
}
