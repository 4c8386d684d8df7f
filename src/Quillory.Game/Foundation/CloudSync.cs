using Quillory.Engine.Hosting;

/// <summary>
/// The cloud client's notification that the first synchronisation with the cloud finished. Cloud-synced
/// variables join it while loaded; the cloud client raises it and empties it when it is destroyed.
/// </summary>
public static class CloudSync
{
    private static readonly WorldLocal<Notification> OnFirstSyncSlot = new(static () => new Notification());
    public static Notification OnFirstSync => OnFirstSyncSlot.Value;
}
