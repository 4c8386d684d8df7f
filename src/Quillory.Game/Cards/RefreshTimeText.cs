using System.Globalization;

/// <summary>
/// The stored next-refresh time as text: invariant round-trip format, so a value written under one culture
/// always reads back under another. Empty or unreadable text stands for "never".
/// </summary>
public static class RefreshTimeText
{
    public static string Never => Write(DateTime.MaxValue);

    public static string Write(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    public static DateTime Read(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time) ? time : DateTime.MaxValue;
}
