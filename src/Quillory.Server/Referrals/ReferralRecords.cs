using Quillory.Server.Functions;

namespace Quillory.Server.Referrals;

internal sealed record ReferalCodeMessage : INamesPlayers
{
    public string? RefererUID { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [RefererUID];
}

/// <summary>The wallet after the rewards were paid, and how many redemptions were paid now.</summary>
internal sealed record ReferalCodeResponse(int coins, float money, int UnclaimedRewardCount);

/// <summary>A code entered by the player.</summary>
internal sealed record CodeClaim : INamesPlayers
{
    public string? code { get; init; }

    public string? UID { get; init; }

    public string? gameName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

/// <summary>The wallet after the code's reward, what the reward was (never an empty list) and a text for the player.</summary>
internal sealed record ReferralResponse(int coins, float money, IReadOnlyList<Reward> rewards, string message);

/// <summary>One reward: an integer amount as text, and "tokens" or "money" (whole units of the player's currency).</summary>
internal sealed record Reward(string rewardAmount, string rewardType);
