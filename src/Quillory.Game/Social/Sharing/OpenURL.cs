using EventCallbacks;
using Quillory.Engine;

/// <summary>
/// The social buttons: open the page and, the first time, claim the page's achievement. The achievements are
/// looked up when a button is pressed, as the list may arrive after the buttons are made.
/// </summary>
public sealed class OpenURL : Component
{
    public const string FacebookAchievement = "Like On Facebook";
    public const string InstagramAchievement = "Follow On Instagram";

    /// <summary>A hint shown until both social achievements are done.</summary>
    public GameObject? text;

    public string completeAndClick = AchievementsSceneManager.LiveLambdaName;

    public Achievement? currentAchievement;

    protected override void OnEnable()
    {
        var list = GetAchievements.instance;
        if (list is not null && list.IsAchievementComplete(FacebookAchievement) && list.IsAchievementComplete(InstagramAchievement))
            text?.SetActive(false);
    }

    public void FbClicked() => Clicked(FacebookAchievement, static links => links.GoToFB());

    public void InstaClicked() => Clicked(InstagramAchievement, static links => links.GoToInsta());

    private void Clicked(string name, Action<OpenStoreURL> open)
    {
        var achievement = GetAchievements.instance?.AchievementsList.FirstOrDefault(a => a.achievementsName == name);
        if (OpenStoreURL.instance is { } links)
            open(links);
        if (achievement is null || achievement.IsComplete || AWS.Instance is not { } aws)
            return;
        currentAchievement = achievement;
        var claim = new AchievementClaim { FBid = aws._fbManager?.FBid ?? "", achievementName = name };
        aws.CallLambdaFunctionWithTypedCallback<WalletAndTotalCardsPlayed>(completeAndClick, claim, (error, answer) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                DebugDev.LogError(error);
                return;
            }
            DebugDev.Log("Achievement completed and claimed");
            new WalletAmountsChangedEvent(answer.coins, answer.money).FireEvent();
            AchievementsSceneManager.MarkComplete(name);
        });
    }
}
