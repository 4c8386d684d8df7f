/*
 * Tests publishing a leaderboard entry and reading the board, through the same function calls a
 * game client makes. Players are created with a session, an id and a picture address, some already
 * published, and BoardAsync turns the answer into records to compare. The cases cover order, ties
 * and the limit of fifty, then which names and pictures are refused on publishing. One test alters
 * stored rows directly, to show that reading the board checks them again.
 */
using System.Net;
using System.Text.Json;
using Quillory.Server.Storage;
using Quillory.Server.Tests.Support;

namespace Quillory.Server.Tests;

public sealed class LeaderboardTests
{
    private const string Leaderboard = "Framework-GetLeaderboard";
    private const string Publish = "Quillory-SetLeaderboardInfo";

    /// <summary>
    /// A rank is the number of players on the board with strictly more tokens. Anna and Cara have
    /// 500 and only Bea is ahead, so both get 1, and Dan with 0 gets 3. The guest's 700 would push
    /// them down to 2 and 4 if it counted, yet the guest is still told a rank of 1, behind Bea.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Published_players_are_ranked_by_server_tokens_and_each_caller_gets_a_zero_based_rank_that_ties_share(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.PublishedAsync("Anna", 500);
        var bea = await server.PublishedAsync("Bea", 900);
        var cara = await server.PublishedAsync("Cara", 500);
        var dan = await server.PublishedAsync("Dan", 0);
        // Tokens alone put no one on the board: a guest never publishes an entry.
        var guest = await server.LoginGuestAsync("device-x");
        await server.GiveCoinsAsync("device-x", 700);

        var board = await BoardAsync(server, anna.Session, anna.Id);

        // Anna and Cara tie, and their order in the answer is left open, so the list is sorted by
        // name within equal tokens before comparing. The next assertion checks the order as
        // served, by tokens alone.
        Assert.Equal(
            [("Bea S", 900, bea.PictureUrl), ("Anna S", 500, anna.PictureUrl), ("Cara S", 500, cara.PictureUrl), ("Dan S", 0, dan.PictureUrl)],
            board.Users.OrderByDescending(u => u.Tokens).ThenBy(u => u.Name, StringComparer.Ordinal).Select(u => (u.Name, u.Tokens, u.ProfileUrl)));
        Assert.Equal([900, 500, 500, 0], board.Users.Select(u => u.Tokens));
        foreach (var (player, rank, tokens) in new[] { (anna, 1, 500), (cara, 1, 500), (bea, 0, 900), (dan, 3, 0) })
            Assert.Equal((rank, tokens), (await BoardAsync(server, player.Session, player.Id)).Current);
        Assert.Equal((1, 700), (await BoardAsync(server, guest.Token, "device-x")).Current);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Only_the_top_fifty_are_listed_while_the_rank_counts_everyone_ahead(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.PublishedAsync("Anna", 1);
        // Seeds the tables directly instead of signing up sixty players. Each needs an id, a
        // profile and a wallet, and the coins run from 1000 to 1059, so no two seeded players tie.
        await server.Get<Database>().WriteAsync(async sql =>
        {
            for (var i = 0; i < 60; i++)
            {
                var id = $"seeded-{i:D2}";
                await sql.ExecuteAsync("INSERT INTO account_ids (player_id, account_id, kind, created_at) VALUES (@id, 1, 'facebook', 0)", new { id });
                await sql.ExecuteAsync("INSERT INTO player_profiles (player_id, leaderboard_name, profile_url, updated_at) VALUES (@id, @id, '', 0)", new { id });
                await sql.ExecuteAsync("INSERT INTO wallets (player_id, coins) VALUES (@id, @coins)", new { id, coins = 1000 + i });
            }
            return 0;
        }, CancellationToken.None);

        var board = await BoardAsync(server, anna.Session, anna.Id);

        Assert.Equal(50, board.Users.Count);
        // Range(10, 50) gives 10 to 59, which reversed expects 1059 down to 1010; the ten lowest
        // seeded players are cut off.
        Assert.Equal(Enumerable.Range(10, 50).Reverse().Select(i => 1000 + i), board.Users.Select(u => u.Tokens));
        // Anna has 1 token and is not listed, but the 60 players ahead of her all count, not just
        // the 50 shown.
        Assert.Equal((60, 1), board.Current);
    }

    /// <summary>
    /// Picture is a function because the addresses exist only once a server is running and both
    /// players have signed up. Its arguments are the publisher first, then the other player.
    /// </summary>
    public sealed record EntryCase(string Name, string DisplayName, Func<SocialPlayer, SocialPlayer, string> Picture)
    {
        public override string ToString() => Name;
    }

    // The picture cases are built from the publisher's own picture address and another player's.
    private static readonly EntryCase[] RefusedEntries =
    [
        new("empty name", "", (own, _) => own.PictureUrl),
        new("blank name", "   ", (own, _) => own.PictureUrl),
        new("name of 65 characters", new string('a', 65), (own, _) => own.PictureUrl),
        new("name with a bell", "Anna\u0007", (own, _) => own.PictureUrl),
        new("name that reverses the text after it", "Anna \u202Enimda", (own, _) => own.PictureUrl),
        new("no picture", "Anna S", (_, _) => ""),
        new("another player's picture", "Anna S", (_, other) => other.PictureUrl),
        new("a picture elsewhere", "Anna S", (_, _) => "https://example.com/social/picture/a.png"),
        new("a script address", "Anna S", (_, _) => "javascript:alert(1)"),
        new("own picture key under another path", "Anna S", (own, _) => own.PictureUrl.Replace("/social/picture/", "/social/pictures/", StringComparison.Ordinal)),
        new("own picture with more in the query", "Anna S", (own, _) => own.PictureUrl + "&next=https://example.com"),
        new("own picture at a size never drawn", "Anna S", (own, _) => own.PictureUrl.Replace("size=200", "size=9999", StringComparison.Ordinal)),
        new("own picture with a user in the address", "Anna S", (own, _) => own.PictureUrl.Replace("http://", "http://someone@", StringComparison.Ordinal)),
    ];

    /// <summary>
    /// Builds the theory rows from the refused entries and the database dialects, so the rules are
    /// tested on each database.
    /// </summary>
    public static TheoryData<string, EntryCase> RefusedEntryCases() => Dialects.Cross(RefusedEntries);

    [Theory]
    [MemberData(nameof(RefusedEntryCases))]
    public async Task An_entry_with_an_unsafe_name_or_a_picture_that_is_not_the_players_own_is_refused(string dialect, EntryCase entry)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.SocialPlayerAsync("Anna");
        var bea = await server.SocialPlayerAsync("Bea");

        var (status, answer) = await server.CallAsync(Publish, anna.Session, new { FBid = anna.Id, Name = entry.DisplayName, ProfileURL = entry.Picture(anna, bea) });

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Answers.ErrorMessage(answer);
        // Neither player has published before, so a refused entry must leave the board empty.
        Assert.Empty((await BoardAsync(server, anna.Session, anna.Id)).Users);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task A_guest_cannot_publish_and_a_published_picture_is_served_at_this_servers_own_address(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.SocialPlayerAsync("Anna");
        var guest = await server.LoginGuestAsync("device-x");
        var (guestStatus, _) = await server.CallAsync(Publish, guest.Token, new { FBid = "device-x", Name = "Guest G", ProfileURL = anna.PictureUrl });
        // The game may reach the social login under another name than the functions: the picture is taken by its key.
        var elsewhere = new UriBuilder(anna.PictureUrl) { Host = "localhost", Port = 1, Query = "size=100" }.Uri.ToString();
        // The address sent has another host and port and its whole query replaced by size=100. The
        // key in the path still identifies the picture, so the entry is accepted.
        var (status, answer) = await server.CallAsync(Publish, anna.Session, new { FBid = anna.Id, Name = "  Anna S  ", ProfileURL = elsewhere });

        Assert.Equal(HttpStatusCode.BadRequest, guestStatus);
        Answers.IsSuccess(status, answer);
        // The board is read with the guest's session: a guest may see it without being on it.
        // Single also shows that the refused guest entry was not added.
        var shown = Assert.Single((await BoardAsync(server, guest.Token, "device-x")).Users);
        // The name comes back trimmed. The picture address has the server's own host and port
        // again, but keeps the requested size of 100.
        Assert.Equal(("Anna S", anna.PictureUrl.Replace("size=200", "size=100", StringComparison.Ordinal)), (shown.Name, shown.ProfileUrl));
        // Fetches the address exactly as another player would receive it, to prove that it leads
        // to an image.
        using var picture = await server.Http.GetAsync(shown.ProfileUrl);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [MemberData(nameof(Dialects.All), MemberType = typeof(Dialects))]
    public async Task Stored_entries_are_checked_again_before_another_player_is_shown_them(string dialect)
    {
        await using var server = await RunningServer.StartAsync(dialect);
        var anna = await server.PublishedAsync("Anna", 100);
        var bea = await server.PublishedAsync("Bea", 200);
        var cara = await server.PublishedAsync("Cara", 300);
        var dan = await server.PublishedAsync("Dan", 400);
        var eve = await server.PublishedAsync("Eve", 500);
        var fay = await server.PublishedAsync("Fay", 600);
        // Rows written before today's rules, or by hand: each is left out or loses its picture, never shown as stored.
        await server.Get<Database>().WriteAsync(async sql =>
        {
            // These updates go straight to the tables, past the checks made on publishing. Bea and
            // Cara get names that must hide their entries, Dan and Eve pictures that are not their
            // own, and Fay a ban.
            await sql.ExecuteAsync("UPDATE player_profiles SET leaderboard_name = @name WHERE player_id = @id", new { id = bea.Id, name = "Bea\u001B[2J" });
            await sql.ExecuteAsync("UPDATE player_profiles SET leaderboard_name = @name WHERE player_id = @id", new { id = cara.Id, name = new string('c', 200) });
            await sql.ExecuteAsync("UPDATE player_profiles SET profile_url = 'https://example.com/tracker.png' WHERE player_id = @id", new { id = dan.Id });
            await sql.ExecuteAsync("UPDATE player_profiles SET profile_url = @url WHERE player_id = @id", new { id = eve.Id, url = anna.PictureUrl });
            await sql.ExecuteAsync("INSERT INTO bans (player_id, reason, created_at) VALUES (@id, 'cheating', 0)", new { id = fay.Id });
            return 0;
        }, CancellationToken.None);

        var board = await BoardAsync(server, anna.Session, anna.Id);

        // A bad picture costs only the picture, so Eve and Dan stay with an empty address, while a
        // bad name removes the entry. Anna's rank of 4 below counts Bea, Cara, Dan and Eve, two of
        // whom are not listed; Fay is not counted.
        Assert.Equal([("Eve S", 500, ""), ("Dan S", 400, ""), ("Anna S", 100, anna.PictureUrl)], board.Users.Select(u => (u.Name, u.Tokens, u.ProfileUrl)));
        // The banned player is off the board, and so out of everyone's rank; the hidden names still hold their tokens.
        Assert.Equal((4, 100), board.Current);
    }

    /// <summary>
    /// Current holds the caller's own rank and tokens, which the server answers even when the
    /// caller is not among Users.
    /// </summary>
    private sealed record Board(IReadOnlyList<Entry> Users, (int Rank, int Tokens) Current);

    private sealed record Entry(string Name, int Tokens, string ProfileUrl);

    /// <summary>
    /// Reads the board as the given player and fails at once if the call did not succeed. The token
    /// and playerId must belong to the same player, since the result includes that caller's own
    /// standing.
    /// </summary>
    private static async Task<Board> BoardAsync(RunningServer server, string token, string playerId)
    {
        var (status, answer) = await server.CallAsync(Leaderboard, token, new { UID = playerId, gameName = "quillory" });
        Answers.IsSuccess(status, answer);
        var users = answer.GetProperty("users").EnumerateArray()
            .Select(u => new Entry(u.GetProperty("name").GetString()!, u.GetProperty("tokens").GetInt32(), u.GetProperty("profileURL").GetString()!))
            .ToList();
        var current = answer.GetProperty("currentUser");
        // Compares the member names in the order they were sent, so an extra member, such as a
        // player's id, fails here in each test that reads a board. An empty board passes.
        Assert.All(answer.GetProperty("users").EnumerateArray(), u => Assert.Equal(["name", "profileURL", "tokens"], u.EnumerateObject().Select(p => p.Name)));
        return new Board(users, (current.GetProperty("rank").GetInt32(), current.GetProperty("tokens").GetInt32()));
    }
}
