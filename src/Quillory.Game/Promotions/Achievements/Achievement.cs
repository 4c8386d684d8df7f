/// <summary>One achievement of the player, as the server keeps it.</summary>
public sealed class Achievement
{
    /// <summary>The key, for example "Follow On Instagram".</summary>
    public string achievementsName = "";

    /// <summary>Already claimed by this player.</summary>
    public bool IsComplete;

    /// <summary>Tokens paid on claim.</summary>
    public int tokenReward;
}
