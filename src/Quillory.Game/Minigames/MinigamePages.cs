using Orlix.Minigames;

/// <summary>Start pages that open a minigame or a reward popup at once, for pictures of them.</summary>
public static class MinigamePages
{
    public const string PiggyBank = "PiggyBank";
    public const string DailyReward = "DailyReward";

    public static IEnumerable<string> Names => [CatchMinigameUIController.Name, CollectMinigamePopup.Name, BankBreak.Name, PiggyBank, DailyReward];

    /// <summary>Opens the named page; false when the name is none of these.</summary>
    public static bool Open(string page)
    {
        switch (page)
        {
            case CatchMinigameUIController.Name or CollectMinigamePopup.Name or BankBreak.Name:
                MiniGameController.Instance?.LaunchMiniGame(page);
                return true;
            case PiggyBank:
                PiggyBankButton.Instance?.StartPigMovementAfter(0.3f);
                return true;
            case DailyReward:
                DailyRewards.Instance?.ShowAnyway();
                return true;
            default:
                return false;
        }
    }
}
