/*
 * Lists the offered achievements with the player's claimed ones marked, and registers that query
 * together with the claim that pays the rewards. AchievementsFunction reads the player's rows from
 * achievement_claims and sets IsComplete on copies of the current offers; it writes nothing.
 * AchievementOffers holds the offers, and AchievementClaimFunction looks up name and reward in the
 * same singleton, so listing and paying follow one list. The achievement's name is what ties an
 * offer to its claim rows.
 */
using Quillory.Server.Cards;
using Quillory.Server.Config;
using Quillory.Server.Functions;
using Quillory.Server.Players;
using Quillory.Server.Storage;
using Quillory.Server.Wallets;

namespace Quillory.Server.Achievements;

internal sealed record Achievement
{
    /// <summary>
    /// Acts as the key in claim requests and stored claims, compared exactly. Renaming an offer
    /// makes it show as open again to players who had claimed it, and they can then claim it under
    /// the new name.
    /// </summary>
    public string achievementsName { get; init; } = "";

    public bool IsComplete { get; init; }

    /// <summary>
    /// The claim pays a negative value as 0, while the list returns it as it stands.
    /// </summary>
    public int tokenReward { get; init; }
}

/// <summary>The player's achievements; the operator file achievements.json has this same shape (its <c>IsComplete</c> is ignored).</summary>
internal sealed record AchievementCollection
{
    public List<Achievement> Achievements { get; init; } = [];
}

/// <summary>The offered achievements, each marked complete when this player has claimed it.</summary>
internal sealed class AchievementsFunction(AchievementOffers offers, Database database) : IFunctionHandler<CardsStateRequest, AchievementCollection>
{
    public async Task<AchievementCollection> HandleAsync(FunctionCall call, CardsStateRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var claimed = await database.ReadAsync(
            sql => sql.ListAsync<string>("SELECT achievement_name FROM achievement_claims WHERE player_id = @playerId", new { playerId }),
            cancellation);
        // Ordinal matches the exact comparison the claim makes: "Share" and "share" are two
        // achievements.
        var done = claimed.ToHashSet(StringComparer.Ordinal);
        // Built from the offers, not the claims, so a claimed achievement that is no longer
        // offered drops out. The "with" copy keeps one player's marks out of the shared list.
        return new AchievementCollection
        {
            Achievements = offers.File.Current.Achievements
                .Select(offer => offer with { IsComplete = done.Contains(offer.achievementsName) })
                .ToList(),
        };
    }
}

internal sealed class AchievementOffers(OperatorFolders folders, ILogger<AchievementOffers> logger)
{
    public const string FileName = "achievements.json";

    public OperatorFile<AchievementCollection> File { get; } = new(Path.Combine(folders.Root, FileName), Defaults(), logger);

    /// <summary>
    /// Changing the spelling of a name here breaks its match with claims already stored and with
    /// the name the game sends.
    /// </summary>
    private static AchievementCollection Defaults() => new()
    {
        Achievements =
        [
            new Achievement { achievementsName = "Follow On Instagram", tokenReward = 500 },
            new Achievement { achievementsName = "Like On Facebook", tokenReward = 500 },
            new Achievement { achievementsName = "Follow on Twitter", tokenReward = 500 },
            new Achievement { achievementsName = "Share", tokenReward = 1000 },
            new Achievement { achievementsName = "Check Terms", tokenReward = 250 },
            new Achievement { achievementsName = "Check Faq", tokenReward = 250 },
            // One per other game of ours, named as the game's button names it.
            new Achievement { achievementsName = "Coin Cascade", tokenReward = 500 },
            new Achievement { achievementsName = "Lucky Lanes", tokenReward = 500 },
        ],
    };
}

internal static class AchievementRegistration
{
    public const string FunctionName = "Quillory-live-getAchievements";
    public const string ClaimFunctionName = "Quillory-live-achievementCompleteClaim";
    public const string DebugClaimFunctionName = "Quillory-debug-achievementCompleteClaim";

    public static void AddAchievements(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AchievementOffers>();
        builder.Services.AddFunction<CardsStateRequest, AchievementCollection, AchievementsFunction>(FunctionName);
        // The achievements page and the link buttons call the claim by different names; both are the one claim.
        builder.Services.AddFunction<AchievementClaim, WalletAndTotalCardsPlayed, AchievementClaimFunction>(ClaimFunctionName);
        // The claim row is keyed by player and achievement, not by function name, so a reward paid
        // through one name is not paid again through the other.
        builder.Services.AddFunction<AchievementClaim, WalletAndTotalCardsPlayed, AchievementClaimFunction>(DebugClaimFunctionName);
    }
}
