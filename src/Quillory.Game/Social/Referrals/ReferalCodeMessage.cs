/// <summary>Asks whether anyone redeemed the player's referral code since the last check.</summary>
public sealed class ReferalCodeMessage
{
    /// <summary>The player whose code it is.</summary>
    public string RefererUID = "";
}

/// <summary>The wallet after the new referral rewards were paid, and how many were paid now.</summary>
public sealed class ReferalCodeResponse
{
    /// <summary>The new token balance.</summary>
    public int coins;

    /// <summary>The new money balance.</summary>
    public float money;

    public int UnclaimedRewardCount;
}
