#pragma warning disable CS8981 // the wire records keep the names the game gives them
using System.Globalization;
using Quillory.Server.Config;
using Quillory.Server.Functions;
using Quillory.Server.Storage;

namespace Quillory.Server.Winners;

/// <summary>
/// The request of the winners gallery. Deliberately not checked against the session: the answer is the same for
/// every caller, and the game builds the request with the id it knew before its login finished.
/// </summary>
internal sealed record GenericPayload
{
    public string? UID { get; init; }

    public string? gameName { get; init; }
}

internal sealed record winnerList(List<winner> users);

/// <param name="winAmount">The payout in whole units of <paramref name="currency"/>.</param>
internal sealed record winner(string name, string profileURL, string date, int winAmount, string machineName, string currency);

/// <summary>
/// Recent paid money cash-outs of players who published a leaderboard entry: the name and picture they chose to show
/// there are the only things shown of them. Token exchanges are not winnings and are left out.
/// </summary>
internal sealed class WinnersFunction(Database database) : IFunctionHandler<GenericPayload, winnerList>
{
    public const int MaxWinners = 30;

    public async Task<winnerList> HandleAsync(FunctionCall call, GenericPayload request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        var rows = await database.ReadAsync(sql => sql.ListAsync<WinnerRow>(
            """
            SELECT p.leaderboard_name AS Name, p.profile_url AS ProfileUrl, c.decided_at AS DecidedAt,
                   c.payout_minor AS PayoutMinor, c.currency AS Currency
            FROM cashout_requests c
            JOIN player_profiles p ON p.player_id = c.player_id
            WHERE c.state = 'paid' AND c.kind = 'money' AND p.leaderboard_name <> '' AND p.profile_url <> ''
              AND NOT EXISTS (SELECT 1 FROM bans b WHERE b.player_id = c.player_id)
            ORDER BY c.decided_at DESC, c.id DESC
            LIMIT @limit
            """,
            new { limit = MaxWinners }), cancellation);
        return new winnerList(rows.Select(r => new winner(
            r.Name,
            r.ProfileUrl,
            DateTimeOffset.FromUnixTimeMilliseconds(r.DecidedAt).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            (int)Math.Min(r.PayoutMinor / 100, int.MaxValue),
            GameNames.Quillory,
            r.Currency)).ToList());
    }

    private sealed class WinnerRow
    {
        public string Name { get; set; } = "";

        public string ProfileUrl { get; set; } = "";

        public long DecidedAt { get; set; }

        public long PayoutMinor { get; set; }

        public string Currency { get; set; } = "";
    }
}

internal static class WinnersRegistration
{
    public const string FunctionName = "Framework-GetWinners";

    public static void AddWinners(this WebApplicationBuilder builder) =>
        builder.Services.AddFunction<GenericPayload, winnerList, WinnersFunction>(FunctionName);
}
