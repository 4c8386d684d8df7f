using Quillory.Server.Config;
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Social;
using Quillory.Server.Storage;

namespace Quillory.Server.Leaderboard;

/// <summary>
/// The players who published an entry, by their token balance on the server, and the caller's place among them.
/// Retired guests and banned players are not on it. Each entry is checked again before it is shown: a name that breaks
/// the rules leaves the entry out, and a picture is shown only as our own picture address rebuilt from the key of the
/// player's own social login, so a stored address can never send other players elsewhere.
/// </summary>
internal sealed class LeaderboardFunction(Database database) : IFunctionHandler<GenericPayload, ListOfUsers>
{
    public const int TopCount = 50;

    // The shown players: a published name, a live (not retired) id, no ban.
    private const string Board = """
        FROM player_profiles p
        JOIN account_ids a ON a.player_id = p.player_id AND a.merged_into IS NULL
        LEFT JOIN wallets w ON w.player_id = p.player_id
        LEFT JOIN social_users u ON u.user_id = p.player_id
        WHERE p.leaderboard_name <> '' AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.player_id = p.player_id)
        """;

    private const string TopSql = $"""
        SELECT p.leaderboard_name AS Name, p.profile_url AS ProfileUrl, u.picture_key AS PictureKey, COALESCE(w.coins, 0) AS Coins
        {Board}
        ORDER BY COALESCE(w.coins, 0) DESC, p.player_id
        LIMIT @limit
        """;

    // Ties share a rank: only strictly more tokens put someone ahead.
    private const string RankSql = $"SELECT COUNT(*) {Board} AND COALESCE(w.coins, 0) > @coins";

    public async Task<ListOfUsers> HandleAsync(FunctionCall call, GenericPayload request, CancellationToken cancellation)
    {
        var playerId = string.IsNullOrEmpty(request.UID) ? throw new ClientError(StatusCodes.Status400BadRequest, "UID is required") : request.UID;
        GameNames.Require(request.gameName);
        return await database.ReadAsync(async sql =>
        {
            var top = await sql.ListAsync<EntryRow>(TopSql, new { limit = TopCount });
            var coins = await sql.SingleOrDefaultAsync<long?>("SELECT coins FROM wallets WHERE player_id = @playerId", new { playerId }) ?? 0;
            var rank = await sql.SingleAsync<long>(RankSql, new { coins });
            var users = top.Where(e => LeaderboardEntryRules.IsShowableName(e.Name))
                .Select(e => new LeaderBoardUser(e.Name, Picture(e, call.Origin), Clamp(e.Coins)))
                .ToList();
            return new ListOfUsers(users, new user(Clamp(rank), Clamp(coins)));
        }, cancellation);
    }

    private static string Picture(EntryRow entry, string origin) =>
        entry.PictureKey is { Length: > 0 } own && PictureAddress.TryParse(entry.ProfileUrl, out var key, out var size) && key == own
            ? PictureAddress.Build(origin, key, size)
            : "";

    private static int Clamp(long value) => (int)Math.Min(value, int.MaxValue);

    private sealed class EntryRow
    {
        public string Name { get; set; } = "";

        public string ProfileUrl { get; set; } = "";

        public string? PictureKey { get; set; }

        public long Coins { get; set; }
    }
}

internal static class LeaderboardRegistration
{
    public const string FunctionName = "Framework-GetLeaderboard";

    public static void AddLeaderboard(this WebApplicationBuilder builder) =>
        builder.Services.AddFunction<GenericPayload, ListOfUsers, LeaderboardFunction>(FunctionName);
}
