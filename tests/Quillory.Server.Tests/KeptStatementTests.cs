/*
 * Runs a table of small SQL cases against a SQLite server, each once through Database.ReadAsync
 * and once through WriteAsync. A case pairs a delegate with the JSON its answer must serialize to,
 * so values, nulls, rows and refusals are compared in one form. The theory passes only the case
 * name and looks the delegate up in Cases. At the end the writer must report at least one kept
 * statement, or the answers would say nothing about kept statements.
 */
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

/// <summary>
/// On SQLite, reads and writes run on statements their connection compiled once and binds itself, not through Dapper.
/// Each case runs through Dapper, a reader and the writer on the same data, and must answer the same each way.
/// </summary>
public sealed class KeptStatementTests
{
    /// <summary>
    /// Expected is JSON, so a text answer carries its own quotes and a missing one is the bare word
    /// null. Cases that name db_id or sort by it rely on the three players being numbered 1 to 3 in
    /// insert order. Each delegate runs twice on the same data, so a case must not change any rows.
    /// </summary>
    private static readonly Dictionary<string, (Func<Sql, Task<object?>> Run, string Expected)> Cases = new()
    {
        ["a count read as long"] = (async sql => await sql.SingleAsync<long>("SELECT COUNT(*) FROM players"), "3"),
        ["a count read as int"] = (async sql => await sql.SingleAsync<int>("SELECT COUNT(*) FROM players"), "3"),
        ["a missing row as null"] = (async sql => await sql.SingleOrDefaultAsync<long?>("SELECT db_id FROM players WHERE player_id = @playerId", new { playerId = "nobody" }), "null"),
        ["a text value"] = (async sql => await sql.SingleAsync<string>("SELECT country FROM players WHERE player_id = @playerId", new { playerId = "p-2" }), "\"DE\""),
        ["a NULL column as null text"] = (async sql => await sql.SingleAsync<string?>("SELECT NULL"), "null"),
        ["a row into a class by column alias"] = (async sql => await sql.SingleAsync<Row>("SELECT player_id AS PlayerId, is_guest AS IsGuest, idfa AS Idfa FROM players WHERE player_id = @playerId", new { playerId = "p-1" }), """{"PlayerId":"p-1","IsGuest":true,"Idfa":"x"}"""),
        ["rows in order"] = (async sql => await sql.ListAsync<string>("SELECT player_id FROM players ORDER BY db_id DESC"), """["p-3","p-2","p-1"]"""),
        ["a bool parameter as 1"] = (async sql => await sql.ListAsync<string>("SELECT player_id FROM players WHERE is_guest = @guest ORDER BY player_id", new { guest = true }), """["p-1","p-3"]"""),
        ["a list parameter expanded"] = (async sql => await sql.ListAsync<string>("SELECT player_id FROM players WHERE player_id IN @ids ORDER BY player_id", new { ids = new[] { "p-3", "p-1", "nobody" } }), """["p-1","p-3"]"""),
        ["a null parameter as NULL"] = (async sql => await sql.SingleAsync<long>("SELECT COUNT(*) FROM players WHERE @idfa IS NULL", new { idfa = (string?)null }), "3"),
        ["an unused property ignored"] = (async sql => await sql.SingleAsync<string>("SELECT country FROM players WHERE player_id = @playerId", new { playerId = "p-1", unused = 5 }), "\"GB\""),
        ["one statement with two kinds of args"] = (async sql => (
            await sql.SingleAsync<string>("SELECT player_id FROM players WHERE db_id = @id", new { id = 2L }),
            await sql.SingleAsync<string>("SELECT player_id FROM players WHERE db_id = @id", new { id = "3", extra = 1 })).ToString(), "\"(p-2, p-3)\""),
        ["a no-row single refused"] = (sql => Refusal(() => sql.SingleAsync<long>("SELECT db_id FROM players WHERE player_id = 'nobody'")), "\"InvalidOperationException\""),
        ["a two-row single refused"] = (sql => Refusal(() => sql.SingleOrDefaultAsync<string>("SELECT player_id FROM players")), "\"InvalidOperationException\""),
        ["more statements than are kept"] = (async sql =>
        {
            // Putting i into the text makes each statement distinct, so the loop goes 20 past the
            // limit. It adds i + 1 each time, and n turns give n(n + 1) / 2. The expected 11026 is
            // 148 * 149 / 2, so it holds only while MaxStatements is 128 and must be changed along
            // with it.
            var sum = 0L;
            for (var i = 0; i < PreparedStatements.MaxStatements + 20; i++)
                sum += await sql.SingleAsync<long>($"SELECT {i} + @one", new { one = 1 });
            return sum;
        }, "11026"),
    };

    public static TheoryData<string> All => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(All))]
    public async Task Kept_statements_answer_like_Dapper(string name)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var database = server.Get<Database>();
        // Seeds through the writer before either run, so both see the same three rows.
        await database.WriteAsync(sql => sql.ExecuteAsync(
            """
            INSERT INTO players (player_id, country, is_guest, idfa, created_at, last_seen_at)
            VALUES ('p-1', 'GB', 1, 'x', 0, 0), ('p-2', 'DE', 0, '', 0, 0), ('p-3', 'FR', 1, '', 0, 0)
            """), CancellationToken.None);
        var (run, expected) = Cases[name];

        var read = await database.ReadAsync(run, CancellationToken.None);
        var written = await database.WriteAsync(run, CancellationToken.None);

        // Asks inside a write, because Prepared is read from the connection that the delegate is
        // given. A null there counts as 0 and fails the last assertion.
        var kept = await database.WriteAsync(sql => Task.FromResult(sql.Prepared?.Count ?? 0), CancellationToken.None);

        // The static type is object, so the serializer uses the runtime type and a Row comes out
        // with its own properties in declared order.
        Assert.Equal(expected, JsonSerializer.Serialize(read));
        Assert.Equal(expected, JsonSerializer.Serialize(written));
        Assert.True(kept > 0, "the writer kept no statements");
    }

    /// <summary>
    /// Turns an expected exception into an ordinary answer, its type name, so that it can be
    /// compared like the others and does not leave the delegate and fail the read or write around
    /// it. A call that does not throw answers "none", which no case expects.
    /// </summary>
    private static async Task<object?> Refusal(Func<Task> run)
    {
        try
        {
            await run();
            return "none";
        }
        catch (Exception error)
        {
            return error.GetType().Name;
        }
    }

    /// <summary>
    /// Filled by column alias, so the property names must match the aliases in the query; their
    /// order fixes the expected JSON.
    /// </summary>
    private sealed class Row
    {
        public string PlayerId { get; set; } = "";

        public bool IsGuest { get; set; }

        public string Idfa { get; set; } = "";
    }
}
