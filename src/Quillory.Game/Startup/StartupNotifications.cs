/// <summary>Start-up moments other components join without knowing the loading sequence.</summary>
public static class StartupNotifications
{
    /// <summary>The player is known to the backend; components start their first fetches.</summary>
    public static readonly Notification OnUserInitChecksComplete = new();
}
