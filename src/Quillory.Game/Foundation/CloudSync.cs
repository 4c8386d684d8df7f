/// <summary>
/// The cloud client's notification that the first synchronisation with the cloud finished. Cloud-synced
/// variables join it while loaded; the cloud client raises it and empties it when it is destroyed.
/// </summary>
public static class CloudSync
{
    public static readonly Notification OnFirstSync = new();
}
