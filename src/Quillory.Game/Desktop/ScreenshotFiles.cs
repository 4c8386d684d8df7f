using System.Globalization;

/// <summary>
/// Where the screenshot key's pictures go: the data folder's "screenshots" folder, each named by the game's
/// time as "dd-MM-yyyy_HH-mm-ss_screenshot.png" (dashes, as ':' is not allowed in Windows file names). They
/// are kept until the player deletes them; a second picture within the same second gets "_2", "_3"… before the suffix.
/// </summary>
public static class ScreenshotFiles
{
    public const string FolderName = "screenshots";

    public const string Suffix = "screenshot.png";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The file name for a picture taken at <paramref name="time"/>; attempt 1 is the plain name.</summary>
    public static string Name(DateTime time, int attempt = 1)
    {
        var stamp = time.ToString("dd-MM-yyyy_HH-mm-ss", CultureInfo.InvariantCulture);
        return attempt <= 1 ? $"{stamp}_{Suffix}" : $"{stamp}_{attempt.ToString(CultureInfo.InvariantCulture)}_{Suffix}";
    }

    /// <summary>The first free path in the folder for a picture taken at <paramref name="time"/>.</summary>
    public static string NextPath(string dataFolder, DateTime time)
    {
        var folder = Folder(dataFolder);
        for (var attempt = 1; ; attempt++)
        {
            var path = Path.Combine(folder, Name(time, attempt));
            if (!File.Exists(path))
                return path;
        }
    }
}
