using Quillory.Server.Functions;

namespace Quillory.Server.Referrals;

internal sealed record ReferalCodeMessage : INamesPlayers
{
    public string? RefererUID { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [RefererUID];
}

/// <summary>The wallet after the rewards were paid, and how many redemptions were paid now.</summary>
internal sealed record ReferalCodeResponse(int coins, float money, int UnclaimedRewardCount);
