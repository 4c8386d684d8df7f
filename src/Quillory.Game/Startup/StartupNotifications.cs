using Quillory.Engine.Hosting;

/// <summary>Start-up moments the first fetches wait for; the loading sequence raises them.</summary>
public static class StartupNotifications
{
    private static readonly WorldLocal<Notification> OnUserInitChecksCompleteSlot = new(static () => new Notification());
    /// <summary>The player is known to the backend: components start their first cloud fetch.</summary>
    public static Notification OnUserInitChecksComplete => OnUserInitChecksCompleteSlot.Value;
}
