/// <summary>Asks whether anyone redeemed the player's referral code since the last check.</summary>
public sealed class ReferalCodeMessage
{
    /// <summary>The player whose code it is.</summary>
    public string RefererUID = "";
}
