using System.Globalization;

/// <summary>
/// The promotion dates as the server writes them. Each text is parsed against its format and refused when it does
/// not match, so a short or odd text never crashes a screen; whole dates are compared, never their fields apart.
/// </summary>
public static class PromoDates
{
    /// <summary>Year, month and day joined by hyphens; leading zeros allowed.</summary>
    private static readonly string[] DateFormats = ["yyyy-M-d"];

    /// <summary>The server's UTC time of the last free chest.</summary>
    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static bool TryParseDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text, DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static bool TryParseDateTime(string? text, out DateTime time)
    {
        var parsed = DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);
        return parsed;
    }

    /// <summary>Whole days from <paramref name="from"/> to <paramref name="to"/>, by calendar date.</summary>
    public static int WholeDays(DateTime from, DateTime to) => (to.Date - from.Date).Days;

    /// <summary>The calendar's season is fixed in the game: December 2019.</summary>
    public static bool InAdventSeason(DateTime date) => date.Year == 2019 && date.Month == 12;
}
