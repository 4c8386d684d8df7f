/// <summary>The wallet after the new referral rewards were paid, and how many were paid now.</summary>
public sealed class ReferalCodeResponse
{
    /// <summary>The new token balance.</summary>
    public int coins;

    /// <summary>The new money balance.</summary>
    public float money;

    public int UnclaimedRewardCount;
}
