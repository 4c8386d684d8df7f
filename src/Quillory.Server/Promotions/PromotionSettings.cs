using Quillory.Server.Config;

namespace Quillory.Server.Promotions;

/// <summary>One possible content of a door or chest: <c>type</c> "token", "money" (whole units) or "" for nothing.</summary>
internal sealed record PromoPrize
{
    public string type { get; init; } = "";

    public int amount { get; init; }

    public int weight { get; init; } = 1;
}

/// <summary>A bingo reward tier: finding <c>num</c> items in a cycle pays <c>winAmount</c> tokens at its end.</summary>
internal sealed record PromoRewardTier
{
    public int num { get; init; }

    public int winAmount { get; init; }
}

internal sealed record AdventSettings
{
    /// <summary>The real day shown as the calendar's first day, 2019-12-01; the calendar is not scheduled without it.</summary>
    public DateOnly? start { get; init; }

    /// <summary>Cards the player completes on a day before any door opens; keep it equal to the configuration's.</summary>
    public int requiredToPlay { get; init; } = 3;

    /// <summary>Doors holding an elf, placed at random.</summary>
    public int elves { get; init; } = 6;

    /// <summary>The end reward: tokens per elf found.</summary>
    public int tokensPerElf { get; init; } = 1000;

    public List<PromoPrize> prizes { get; init; } = DefaultPrizes();

    public static List<PromoPrize> DefaultPrizes() =>
    [
        new() { type = "token", amount = 100, weight = 4 },
        new() { type = "token", amount = 250, weight = 3 },
        new() { type = "token", amount = 500, weight = 2 },
        new() { type = "money", amount = 1, weight = 1 },
        new() { type = "", weight = 2 },
    ];
}

internal sealed record BingoSettings
{
    /// <summary>The real day the first nine-day cycle starts; later cycles follow on; no cycle runs without it.</summary>
    public DateOnly? start { get; init; }

    public int requiredToPlay { get; init; } = 3;

    /// <summary>New cycles run in free-chest mode (one free chest per 22 hours) rather than one chest per day.</summary>
    public bool freeChests { get; init; } = true;

    /// <summary>In free-chest mode, chests may be opened against a rewarded ad while no free chest is due.</summary>
    public bool chestsWithAds { get; init; } = true;

    /// <summary>Chests holding an item (a bingo card picture), placed at random.</summary>
    public int items { get; init; } = 3;

    public List<PromoPrize> prizes { get; init; } = AdventSettings.DefaultPrizes();

    /// <summary>Keep equal to the configuration's <c>rewards</c>, which the client labels the tiers with.</summary>
    public List<PromoRewardTier> rewards { get; init; } =
    [
        new() { num = 1, winAmount = 500 },
        new() { num = 2, winAmount = 1000 },
        new() { num = 3, winAmount = 2500 },
    ];
}

/// <summary>The operator file promotions.json.</summary>
internal sealed record PromotionsFile
{
    public const string FileName = "promotions.json";

    public AdventSettings advent { get; init; } = new();

    public BingoSettings bingochests { get; init; } = new();
}

internal sealed class PromotionSettings(OperatorFolders folders, ILogger<PromotionSettings> logger)
{
    public OperatorFile<PromotionsFile> File { get; } = new(Path.Combine(folders.Root, PromotionsFile.FileName), new PromotionsFile(), logger);
}

/// <summary>
/// The dates promotions run on, all read from the server clock (so the demo clock moves them too). The advent
/// calendar's season is December 2019 in the game, so its date is the real day shifted so that the configured start
/// falls on 2019-12-01; every calendar rule reads that one date.
/// </summary>
internal sealed class PromotionClock(TimeProvider clock)
{
    public static readonly DateOnly SeasonStart = new(2019, 12, 1);

    public DateTimeOffset Now => clock.GetUtcNow();

    public DateOnly Today => DateOnly.FromDateTime(Now.UtcDateTime);

    public static DateOnly SeasonDate(DateOnly realStart, DateOnly today) => SeasonStart.AddDays(today.DayNumber - realStart.DayNumber);

    /// <summary>The hyphenated date text the game reads.</summary>
    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
