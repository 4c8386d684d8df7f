#pragma warning disable CS8981 // the operator file keeps lower-case member names like the game's settings
using System.Globalization;
using Quillory.Server.Config;
using Quillory.Server.Storage;

namespace Quillory.Server.Easter;

/// <summary>
/// The operator file easter.json: when the Easter event runs, its end mode, and the bonus scratch stack's own rules.
/// The limits and prices both share (cards per day, the continue gate, the shop, the jackpot) are the game settings'
/// <c>promos.easterSettings</c>, the same figures the client is given.
/// </summary>
internal sealed record EggEventSettings
{
    public const string FileName = "easter.json";

    /// <summary>The event's first day (UTC, "yyyy-MM-dd"); empty: the day it is first asked for, kept in the database.</summary>
    public string start { get; init; } = "";

    /// <summary>Days with cards, from the start.</summary>
    public int cardDays { get; init; } = 14;

    /// <summary>Shop-only days after the card days.</summary>
    public int endModeDays { get; init; } = 3;

    /// <summary>The operators' switch: the shop only, from now on, while the event runs.</summary>
    public bool endMode { get; init; }

    /// <summary>The hour of the day (UTC, 0–23) the bonus scratch stack is made anew.</summary>
    public int bonusRefreshHour { get; init; }

    /// <summary>Tokens one egg of a bonus scratch card pays.</summary>
    public int bonusTokensPerEgg { get; init; } = 100;

    /// <summary>The chance (0–1) that a day's bonus stack holds the grand prize, until the player has won it.</summary>
    public double bonusGrandPrizeChance { get; init; } = 0.02;
}

/// <summary>Today as the event sees it: which run, which of its days, and what is open.</summary>
/// <param name="Stack">The run's name, "easter-" and its start day: the golden egg and all totals belong to one run.</param>
/// <param name="Day">Days since the start; today's cards are this day's.</param>
/// <param name="DaysLeft">Days until the event ends, today included.</param>
internal sealed record EventDay(string Stack, int Day, bool IsRunning, bool IsInEndMode, int DaysLeft, int LastCardDay);

internal sealed class EggEventFiles(OperatorFolders folders, ILogger<EggEventFiles> logger)
{
    public OperatorFile<EggEventSettings> File { get; } = new(Path.Combine(folders.Root, EggEventSettings.FileName), new EggEventSettings(), logger);
}

/// <summary>Places today in the event's window, on the server's clock (the demo clock moves it in test deployments).</summary>
internal sealed class EasterCalendar(EggEventFiles files, Database database, TimeProvider clock)
{
    private const string RememberedName = "easter";
    private long _rememberedStart = -1;

    public static int DayNumber(DateTimeOffset time) => DateOnly.FromDateTime(time.UtcDateTime).DayNumber;

    public async Task<EventDay> TodayAsync(CancellationToken cancellation)
    {
        var settings = files.File.Current;
        var today = DayNumber(clock.GetUtcNow());
        int start;
        if (string.IsNullOrWhiteSpace(settings.start))
            start = await RememberedStartAsync(today, cancellation);
        else if (DateOnly.TryParseExact(settings.start.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            start = date.DayNumber;
        else
            // A start the operators mistyped keeps the event off rather than guessing a date.
            return new EventDay("", 0, IsRunning: false, IsInEndMode: false, DaysLeft: 0, LastCardDay: -1);
        var cardDays = Math.Max(0, settings.cardDays);
        var length = cardDays + Math.Max(0, settings.endModeDays);
        var day = today - start;
        var running = day >= 0 && day < length;
        return new EventDay(
            "easter-" + DateOnly.FromDayNumber(start).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            day,
            running,
            IsInEndMode: running && (settings.endMode || day >= cardDays),
            DaysLeft: running ? length - day : 0,
            LastCardDay: cardDays - 1);
    }

    private async Task<int> RememberedStartAsync(int today, CancellationToken cancellation)
    {
        var known = Interlocked.Read(ref _rememberedStart);
        if (known >= 0)
            return (int)known;
        var start = await database.WriteAsync(async sql =>
        {
            await sql.ExecuteAsync(
                "INSERT INTO egg_event_starts (event_name, start_day) VALUES (@name, @today) ON CONFLICT (event_name) DO NOTHING",
                new { name = RememberedName, today = (long)today });
            return await sql.SingleAsync<long>("SELECT start_day FROM egg_event_starts WHERE event_name = @name", new { name = RememberedName });
        }, cancellation);
        Interlocked.Exchange(ref _rememberedStart, start);
        return (int)start;
    }
}
