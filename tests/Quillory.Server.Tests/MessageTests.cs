/*
 * Exercises the message store and the Framework-Messages call against a running server: what a
 * player is sent, how the last seen id is kept, and which drafts are refused. Tests publish
 * straight through MessageStore, then read back over the call with a guest's token, so storage and
 * answer are checked together. The first two tests run on each SQL dialect; the draft checks run
 * on SQLite alone. Each test starts its own server, so ids and seen marks do not carry over.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Errors;
using Quillory.Server.Messages;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class MessageTests
{
    private const string Messages = "Framework-Messages";

    /// <summary>
    /// A draft with no PlayerId goes to all players. Tests change one aspect of it using "with", so
    /// a refusal or a missing message can be traced to that change.
    /// </summary>
    private static MessageDraft Global(string title, string type = "fullscreen") => new() { Type = type, Title = title, Body = "body" };

    private static int[] Ids(JsonElement list) => list.EnumerateArray().Select(m => m.GetProperty("id").GetInt32()).ToArray();

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_fetch_answers_the_newest_twenty_active_messages_addressed_to_the_player(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var store = server.Get<MessageStore>();
        var a = await server.LoginGuestAsync("device-a");
        // Read from the server's clock, because the start and end times below are judged against
        // that clock.
        var now = server.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var ids = new List<long>();
        async Task<long> Publish(MessageDraft draft)
        {
            var id = await store.PublishAsync(draft, "olga", CancellationToken.None);
            ids.Add(id);
            return id;
        }

        // Published first, so it is the oldest message device-a could see and the first to fall
        // outside the newest twenty.
        var personal = await Publish(Global("for a") with { PlayerId = "device-a" });
        await Publish(Global("for b") with { PlayerId = "device-b" });
        var withdrawn = await Publish(Global("withdrawn"));
        // Ends exactly at the current moment, which already counts as over: the end time is
        // exclusive.
        await Publish(Global("over") with { StartsAt = now - 10_000, EndsAt = now });
        await Publish(Global("not yet") with { StartsAt = now + 60_000 });
        var globals = new List<long>();
        for (var i = 0; i < 22; i++)
            globals.Add(await Publish(Global($"g{i}", i % 2 == 0 ? "fullscreen" : "toast")));
        var latePersonal = await Publish(Global("for a, later") with { PlayerId = "device-a", Type = "toast" });
        Assert.True(await store.WithdrawAsync(withdrawn, "olga", CancellationToken.None));
        // A second withdrawal finds nothing left to withdraw and reports false.
        Assert.False(await store.WithdrawAsync(withdrawn, "olga", CancellationToken.None));

        var (status, answer) = await server.CallAsync(Messages, a.Token, new { gameName = "quillory", UID = "device-a" });

        Answers.IsSuccess(status, answer);
        // The request carried no seen id and none was reported before, so the mark is 0.
        Assert.Equal(0, answer.GetProperty("lastSeenMessageId").GetInt32());
        // Twenty in all, newest first chosen: the later personal one and 19 of the globals; each list ascending.
        Assert.Equal([(int)latePersonal], Ids(answer.GetProperty("personal")));
        // Of the 24 messages open to device-a, the limit of 20 takes the later personal one and g3
        // to g21. The oldest personal one and g0 to g2 drop out.
        Assert.Equal(globals.Skip(3).Select(id => (int)id), Ids(answer.GetProperty("global")));
        Assert.DoesNotContain((int)personal, Ids(answer.GetProperty("personal")));
        var first = answer.GetProperty("global")[0];
        // Compares raw text, so property order and the empty imageURL and buttons are part of the
        // contract. g3 has an odd index, hence "toast".
        Assert.Equal("""{"id":ID,"imageURL":"","title":"g3","body":"body","type":"toast","buttons":[]}""".Replace("ID", globals[3].ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), first.GetRawText());
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task The_seen_id_is_kept_as_a_maximum_for_messages_the_player_could_see(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var store = server.Get<MessageStore>();
        var a = await server.LoginGuestAsync("device-a");
        var first = await store.PublishAsync(Global("one"), "olga", CancellationToken.None);
        var second = await store.PublishAsync(Global("two"), "olga", CancellationToken.None);
        // Has the highest id of the three, so wrongly accepting it would visibly raise the
        // maximum.
        var othersOnly = await store.PublishAsync(Global("for b") with { PlayerId = "device-b" }, "olga", CancellationToken.None);
        // The token is device-a's whatever uid is passed, which lets the last refusal name another
        // player.
        Task<(HttpStatusCode Status, JsonElement Answer)> Seen(long id, string uid = "device-a") =>
            server.CallAsync(Messages, a.Token, new { gameName = "quillory", UID = uid, lastSeenMessageID = id });
        // Sends no seen id, so reading the mark does not also report one.
        async Task<int> LastSeen() =>
            (await server.CallAsync(Messages, a.Token, new { gameName = "quillory", UID = "device-a" })).Answer.GetProperty("lastSeenMessageId").GetInt32();

        Answers.IsSuccess(HttpStatusCode.OK, (await Seen(second)).Answer);
        // The older id arrives after the newer one; it is accepted but must not lower the mark.
        Answers.IsSuccess(HttpStatusCode.OK, (await Seen(first)).Answer);
        Assert.Equal((int)second, await LastSeen());

        // In order: a message addressed to someone else, an id never published, an id out of
        // range, and another player's UID. The first two both answer 404, so a player cannot tell
        // them apart by status.
        var refusals = new[] { (await Seen(othersOnly), 404), (await Seen(second + 100), 404), (await Seen(0), 400), (await Seen(second, "device-b"), 403) };

        Assert.All(refusals, r => Assert.Equal(r.Item2, (int)r.Item1.Status));
        Assert.Equal((int)second, await LastSeen());
    }

    /// <summary>
    /// Keyed by name so that the theory passes a plain string, which also labels the test; the test
    /// looks the draft up again.
    /// </summary>
    private static readonly Dictionary<string, MessageDraft> BadDraftsByName = new()
    {
        ["an unknown type"] = Global("t", "banner"),
        ["an http picture"] = Global("t") with { ImageUrl = "http://pictures.example/a.png" },
        ["a script link"] = Global("t") with { Buttons = [new MessageButton { type = "primary", text = "go", link = "javascript:alert(1)" }] },
        ["a relative link"] = Global("t") with { Buttons = [new MessageButton { type = "primary", text = "go", link = "/shop" }] },
        ["too many buttons"] = Global("t") with { Buttons = Enumerable.Range(0, 6).Select(_ => new MessageButton { text = "x" }).ToList() },
        ["a control character in the title"] = Global("a\u0007b"),
        ["an end before the start"] = Global("t") with { StartsAt = 2000, EndsAt = 1000 },
    };

    public static TheoryData<string> BadDrafts() => [.. BadDraftsByName.Keys];

    [Theory]
    [MemberData(nameof(BadDrafts))]
    public async Task The_console_cannot_publish_what_the_game_must_not_open(string bad)
    {
        await using var server = await RunningServer.StartAsync(Dialects.Sqlite);
        var store = server.Get<MessageStore>();

        var error = await Assert.ThrowsAsync<ClientError>(() => store.PublishAsync(BadDraftsByName[bad], "olga", CancellationToken.None));

        Assert.Equal(400, error.Status);
        // The refusal must come before anything is stored, so the list stays empty.
        Assert.Empty(await store.ListAsync(null, 10, CancellationToken.None));
    }
}
