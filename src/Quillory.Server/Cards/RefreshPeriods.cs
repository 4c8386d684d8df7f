using Quillory.Server.Config;

namespace Quillory.Server.Cards;

/// <summary>
/// Decks last one refresh period: a new period starts at each refresh time of the settings, read as a UTC time of
/// day on the server's clock (the clock the game's countdown reads too).
/// </summary>
internal static class RefreshPeriods
{
    /// <summary>Without usable refresh times there is one period that never ends.</summary>
    public static readonly DateTimeOffset Endless = DateTimeOffset.UnixEpoch;

    /// <summary>The start of the period <paramref name="now"/> falls in: the latest refresh time at or before it.</summary>
    public static DateTimeOffset StartOf(DateTimeOffset now, IEnumerable<RefreshTime> refreshTimes)
    {
        var times = refreshTimes
            .Where(t => t.hours is >= 0 and <= 23 && t.minutes is >= 0 and <= 59)
            .Select(t => new TimeSpan(t.hours, t.minutes, 0))
            .Distinct()
            .Order()
            .ToList();
        if (times.Count == 0)
            return Endless;
        var utc = now.ToUniversalTime();
        var today = new DateTimeOffset(utc.Date, TimeSpan.Zero);
        var sinceMidnight = utc - today;
        var passed = times.LastOrDefault(t => t <= sinceMidnight, TimeSpan.MinValue);
        return passed == TimeSpan.MinValue ? today.AddDays(-1) + times[^1] : today + passed;
    }
}
