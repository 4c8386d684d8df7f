#pragma warning disable CS8981 // the wire records keep the names the game gives them
using System.Globalization;
using Quillory.Server.Config;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.DailyRewards;

internal sealed record DailyRewardRequest : INamesPlayers
{
    public string? FBid { get; init; }

    public string? gameName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>The streak day reached today (1 to 7) and the token balance after its reward.</summary>
internal sealed record DailyRewardResponse(int consecutiveDays, int coins);

/// <summary>The operator file dailyrewards.json: the tokens of streak days 1 to 7.</summary>
internal sealed record DailyRewardSettings
{
    public const int StreakDays = 7;

    public List<long> rewards { get; init; } = [1_000, 5_000, 10_000, 15_000, 20_000, 50_000, 100_000];

    /// <summary>A day the file leaves out, or gives a negative amount, pays nothing.</summary>
    public long RewardOf(int day) => day <= rewards.Count ? Math.Max(0, rewards[day - 1]) : 0;
}

/// <summary>
/// Pays the daily reward once per server day (UTC, by the server's clock): the day after the last reward goes one
/// step up the streak (back to day 1 after day 7), any later day starts it again. The day row is moved by a
/// conditional upsert on the day it was read at and the credit carries the day as its key, so claims sent at once pay
/// once; a repeat that day answers the day reached and the balance.
/// </summary>
internal sealed class DailyRewardFunction(Database database, WalletStore wallets, TimeProvider clock, OperatorFolders folders, ILogger<DailyRewardFunction> logger)
    : IFunctionHandler<DailyRewardRequest, DailyRewardResponse>
{
    public const string FileName = "dailyrewards.json";

    public OperatorFile<DailyRewardSettings> File { get; } = new(Path.Combine(folders.Root, FileName), new DailyRewardSettings(), logger);

    public Task<DailyRewardResponse> HandleAsync(FunctionCall call, DailyRewardRequest request, CancellationToken cancellation)
    {
        GameNames.Require(request.gameName);
        var playerId = PlayerIds.Require(request.FBid);
        var today = clock.GetUtcNow().UtcDateTime.Date;
        var day = Day(today);
        var yesterday = Day(today.AddDays(-1));
        var settings = File.Current;
        return database.WriteAsync(async sql =>
        {
            var last = await sql.SingleOrDefaultAsync<StreakRow>(
                "SELECT last_day AS LastDay, streak AS Streak FROM daily_rewards WHERE player_id = @playerId", new { playerId });
            if (last?.LastDay == day)
                return await AnswerAsync(sql, playerId, last.Streak);
            var streak = last?.LastDay == yesterday ? (int)Math.Clamp(last.Streak, 0, DailyRewardSettings.StreakDays) % DailyRewardSettings.StreakDays + 1 : 1;
            var moved = await sql.ExecuteAsync(
                """
                INSERT INTO daily_rewards (player_id, last_day, streak) VALUES (@playerId, @day, @streak)
                ON CONFLICT (player_id) DO UPDATE SET last_day = @day, streak = @streak WHERE daily_rewards.last_day = @seen
                """,
                new { playerId, day, streak, seen = last?.LastDay ?? "" });
            if (moved == 0)
            {
                // A claim racing this one moved the day first.
                var now = await sql.SingleAsync<long>("SELECT streak FROM daily_rewards WHERE player_id = @playerId", new { playerId });
                return await AnswerAsync(sql, playerId, now);
            }
            var reward = settings.RewardOf(streak);
            if (reward > 0)
                await wallets.ApplyAsync(sql, playerId, new WalletChange(reward, 0, "daily reward", $"daily-reward:{day}"));
            return await AnswerAsync(sql, playerId, streak);
        }, cancellation);
    }

    private static string Day(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static async Task<DailyRewardResponse> AnswerAsync(Sql sql, string playerId, long streak)
    {
        var balance = await WalletStore.BalanceAsync(sql, playerId);
        return new DailyRewardResponse((int)Math.Clamp(streak, 1, DailyRewardSettings.StreakDays), (int)Math.Min(balance.Coins, int.MaxValue));
    }

    private sealed class StreakRow
    {
        public string LastDay { get; set; } = "";

        public long Streak { get; set; }
    }
}

internal static class DailyRewardRegistration
{
    public const string FunctionName = "Quillory-live-DailyRewards";

    public static void AddDailyRewards(this WebApplicationBuilder builder) =>
        builder.Services.AddFunction<DailyRewardRequest, DailyRewardResponse, DailyRewardFunction>(FunctionName);
}
