using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Fetches the player's achievements once per start-up and answers whether one is complete. One instance,
/// kept across scenes; <see cref="IsDone"/> tells the loading sequence the answer (or an error) has arrived.
/// </summary>
public sealed class GetAchievements : Component
{
    public const string DefaultAchievementsFunctionName = "Quillory-live-getAchievements";

    private static readonly WorldLocal<bool> IsDoneSlot = new();
    /// <summary>The fetch has answered, with or without error; cleared when the instance is destroyed.</summary>
    public static bool IsDone { get => IsDoneSlot.Value; private set => IsDoneSlot.Value = value; }

    private static readonly WorldLocal<GetAchievements?> InstanceSlot = new();
    public static GetAchievements? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>The player's list; empty until fetched.</summary>
    public List<Achievement> achievements = [];

    /// <summary>The fetch cloud function.</summary>
    public string achievementsFunctionName = DefaultAchievementsFunctionName;

    /// <summary>The list, or a new empty list while there is none.</summary>
    public List<Achievement> AchievementsList => achievements.Count > 0 ? achievements : [];

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } kept && !ReferenceEquals(kept, this))
        {
            // A reloaded scene brings its own copy and a new start-up, perhaps for another account: the kept
            // instance starts over, so no player is shown the previous one's list.
            kept.StartOver();
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
            JoinStartup();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        StartupNotifications.OnUserInitChecksComplete.Remove(GetAchievement);
        instance = null;
        IsDone = false;
    }

    /// <summary>Whether the first achievement named <paramref name="achievementString"/> is complete; false when there is none.</summary>
    public bool IsAchievementComplete(string achievementString) =>
        achievements.FirstOrDefault(a => a?.achievementsName == achievementString) is { IsComplete: true };

    /// <summary>Fetches the player's list.</summary>
    public void GetAchievement()
    {
        if (AWS.Instance is not { } aws)
        {
            DebugDev.LogError("Achievement_No cloud client", this);
            return;
        }
        var request = new CardsStateRequest { FBid = aws._fbManager?.FBid ?? "", newTokenEconomy = false };
        aws.CallLambdaFunctionWithTypedCallback<AchievementCollection>(achievementsFunctionName, request, OnAchievementsReceived);
    }

    private void StartOver()
    {
        achievements = [];
        IsDone = false;
        JoinStartup();
    }

    private void JoinStartup()
    {
        StartupNotifications.OnUserInitChecksComplete.Remove(GetAchievement);
        StartupNotifications.OnUserInitChecksComplete.Add(GetAchievement);
    }

    private void OnAchievementsReceived(string? error, AchievementCollection answer)
    {
        if (isDestroyed)
            return;
        DebugDev.Log("Achievement_Getting Achievements");
        if (string.IsNullOrEmpty(error))
        {
            achievements = [.. (answer.Achievements ?? []).Where(a => a is not null)];
            DebugDev.Log("Achievement_Gift Cards Grabed");
        }
        else
        {
            DebugDev.Log("Achievement_No Gift Cards Grabbed.");
        }
        foreach (var achievement in achievements)
            DebugDev.Log("Achievement_Grabbed " + achievement.achievementsName);
        IsDone = true;
    }
}
