using System.Text.Json;

namespace Quillory.Server.Config;

/// <summary>What players get until the operators write gamesettings.json.</summary>
internal static class DefaultSettings
{
    public static settings Create() => new()
    {
        currencies =
        [
            new Currency { name = "USD", symbol = "$" },
            new Currency { name = "EUR", symbol = "€" },
            new Currency { name = "GBP", symbol = "£" },
        ],
        features = JsonDocument.Parse("""{"triggers":[],"minigames":[]}""").RootElement.Clone(),
        refreshTimes = [new RefreshTime { hours = 0, minutes = 0 }, new RefreshTime { hours = 12, minutes = 0 }],
        promos = new PromoSettings
        {
            easterSettings = new EasterSettings
            {
                cardsBetweenInters = 3,
                maxCardsPerDay = 10,
                showRVThreshold = 5,
                cardsBetweenRVs = 2,
                buyCardsCost = 500,
                jackpotValue = 10000,
                shopPrices =
                [
                    new EasterStorePrice { id = 1, eggCost = 10, reward = 1000 },
                    new EasterStorePrice { id = 2, eggCost = 25, reward = 3000 },
                    new EasterStorePrice { id = 3, eggCost = 60, reward = 8000 },
                ],
            },
        },
        // The bonuses worth a rewarded ad to double: the same range the scratch screen preloads an ad for.
        minValueForAdWatch = 500,
        maxValueForAdWatch = 1500,
        CardsPerExtraRequest = 5,
        ExtraRequestsPerRefresh = 2,
    };
}
