#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Promotions;

/// <summary>
/// The three requests of a promotion function in one record, told apart by the members present: <c>index</c> claims
/// a door or chest, <c>hasBeenNotified</c> acknowledges the end reward, neither asks for the state.
/// </summary>
internal sealed record PromoRequest : INamesPlayers
{
    public string? gameName { get; init; }

    public string? UID { get; init; }

    public string? promo { get; init; }

    public string? idfa { get; init; }

    public int? index { get; init; }

    public bool? hasBeenNotified { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

internal sealed record AdventResult(string type, int amount, bool isClaimed, bool hasEnteredRaffle);

internal sealed record rewardAmounts(float money, int tokens);

/// <summary>The player's balances after the operation; money as a decimal of the player's currency.</summary>
internal sealed record Wallet(int coins, float money);

internal sealed record AdventCalendarState(
    int currentElfCount,
    int tokensEarned,
    bool hasBeenNotified,
    float moneyEarned,
    string endDate,
    bool isPromoComplete,
    rewardAmounts promoCompleteReward,
    List<AdventResult> days,
    string currentDate,
    int doorsOpened,
    string startDate);

internal sealed record AdventPromoState(string gameName, AdventCalendarState advent, string UID);

internal sealed record AdventCalendarReturnObject(AdventPromoState promoState, Wallet wallet);

internal sealed record BingoChestCalendarState(
    int currentItemCount,
    int tokensEarned,
    bool hasBeenNotified,
    float moneyEarned,
    bool canOpenFreeChest,
    bool isPromoComplete,
    rewardAmounts promoCompleteReward,
    List<AdventResult> days,
    string currentDate,
    int doorsOpened,
    string cycleStartDate,
    string cycleEndDate,
    bool canOpenChestsWithRV,
    string lastDateAndTimeClaimed);

internal sealed record BingoChestCyclesContainer(BingoChestCalendarState currentPromo, BingoChestCalendarState previousPromo, bool isNewConfig);

internal sealed record BingoChestPromoState(string gameName, BingoChestCyclesContainer bingochests, string UID);

internal sealed record BingoChestsReturnObject(BingoChestPromoState promoState, Wallet wallet);
