using Quillory.Engine.Hosting;

/// <summary>
/// Where the remote settings hand values to the components that own them. Each owner sets its hook when
/// it is created and clears it when destroyed; a hook left empty means that component is not in the
/// scene, and its value is skipped.
/// </summary>
public static class SettingsReceivers
{
    private static readonly WorldLocal<Action<List<Currency>>?> SetCurrenciesSlot = new();
    /// <summary>The currency controller's setCurrencies: the currencies the player can choose.</summary>
    public static Action<List<Currency>>? setCurrencies { get => SetCurrenciesSlot.Value; set => SetCurrenciesSlot.Value = value; }

    private static readonly WorldLocal<Action<List<RefreshTime>>?> SetTimesSlot = new();
    /// <summary>The card countdown's setTimes: the times of day the deck refreshes.</summary>
    public static Action<List<RefreshTime>>? setTimes { get => SetTimesSlot.Value; set => SetTimesSlot.Value = value; }

    private static readonly WorldLocal<Action<int, int>?> SetAdWatchValuesSlot = new();
    /// <summary>The card manager's SetAdWatchValues(min, max): bounds of the ad-watch reward.</summary>
    public static Action<int, int>? SetAdWatchValues { get => SetAdWatchValuesSlot.Value; set => SetAdWatchValuesSlot.Value = value; }

    private static readonly WorldLocal<Action<PromoContainer>?> AdventPromoInfoSlot = new();
    /// <summary>Takes the "advent" promotion as the advent calendar's PromoInfo.</summary>
    public static Action<PromoContainer>? adventPromoInfo { get => AdventPromoInfoSlot.Value; set => AdventPromoInfoSlot.Value = value; }

    private static readonly WorldLocal<Action<PromoContainer>?> BingoChestsPromoInfoSlot = new();
    /// <summary>Takes the "bingochests" promotion as the bingo chests' PromoInfo.</summary>
    public static Action<PromoContainer>? bingoChestsPromoInfo { get => BingoChestsPromoInfoSlot.Value; set => BingoChestsPromoInfoSlot.Value = value; }

    private static readonly WorldLocal<IRewardedAdIds?> RewardedAdIdsSlot = new();
    /// <summary>The ad settings whose rewarded-ad ids the configuration may replace.</summary>
    public static IRewardedAdIds? rewardedAdIds { get => RewardedAdIdsSlot.Value; set => RewardedAdIdsSlot.Value = value; }
}
