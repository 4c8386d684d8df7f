/// <summary>Claims one achievement for the player.</summary>
public sealed class AchievementClaim
{
    public string FBid = "";

    public string achievementName = "";
}
