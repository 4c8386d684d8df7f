/// <summary>Start-up moments the first fetches wait for; the loading sequence raises them.</summary>
public static class StartupNotifications
{
    /// <summary>The player is known to the backend: components start their first cloud fetch.</summary>
    public static readonly Notification OnUserInitChecksComplete = new();
}
