/*
 * Builds the settings that players get while gamesettings.json is missing. GameConfigFiles calls
 * Create once and hands the result to an OperatorFile, which starts from it and goes back to it
 * when the file is absent or holds a bare JSON null. Nothing is merged: a file that parses
 * replaces this object whole, so a value left out there is not filled in from here.
 */
using System.Text.Json;

namespace Quillory.Server.Config;

/// <summary>What players get until the operators write gamesettings.json.</summary>
internal static class DefaultSettings
{
    /// <summary>
    /// Features is parsed from text on each call, so a typo in that JSON compiles and only throws
    /// when GameConfigFiles is constructed. Each trigger's minigameToLoad repeats the name of one
    /// entry under minigames, for example TapTrigger and TapToCollect, so rename both together.
    /// Clone detaches the element from the JsonDocument, whose memory it would otherwise depend on.
    /// The refresh times are midnight and noon, and EasterSettings.endDate is left at its initial
    /// value.
    /// </summary>
    public static settings Create() => new()
    {
        currencies =
        [
            new Currency { name = "USD", symbol = "$" },
            new Currency { name = "EUR", symbol = "€" },
            new Currency { name = "GBP", symbol = "£" },
        ],
        // The minigames the game offers out of the box; minigames.json sets how often.
        features = JsonDocument.Parse("""
            {"triggers": [
              {"name": "CatchTrigger", "enabled": true, "canRotate": false, "minigameToLoad": "CatchGame", "spriteName": "", "buttonScale": 1},
              {"name": "TapTrigger", "enabled": true, "canRotate": false, "minigameToLoad": "TapToCollect", "spriteName": "", "buttonScale": 1},
              {"name": "PiggyTrigger", "enabled": true, "canRotate": false, "minigameToLoad": "BankSmash", "spriteName": "",
               "minTimeToShow": 2, "maxTimeToShow": 4, "buttonScale": 1}],
             "minigames": [
              {"name": "CatchGame", "images": [], "texts": [],
               "catchGameSettings": {"numberToSpawn": 12, "value": 25, "spawnInterval": 0.8, "xAxisMargin": 0.6, "catcherSensitivity": 1,
                                     "catcherHasBackSprite": true, "catcherHasGlow": true, "catcherHasBurst": true}},
              {"name": "TapToCollect", "images": [], "texts": [],
               "balloonGameSettings": {"numberToSpawn": 10, "value": 20, "minSize": 0.8, "maxSize": 1.2, "minDuration": 3, "maxDuration": 5,
                                       "spawnInterval": 0.7, "playAnimations": true}},
              {"name": "BankSmash", "images": [], "texts": [],
               "smashGameSettings": {"tapsBeforeSpriteChange": 3, "smashObjectSprites": []}}]}
            """).RootElement.Clone(),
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
