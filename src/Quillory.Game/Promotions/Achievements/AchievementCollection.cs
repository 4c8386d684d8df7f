/// <summary>The player's achievement list.</summary>
public sealed class AchievementCollection
{
    public List<Achievement> Achievements = [];
}
