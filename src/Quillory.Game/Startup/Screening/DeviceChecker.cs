using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>
/// Collects the advertising identifier, the device model and the operating system once when it starts.
/// The identifier goes into the start-up check; all three go into every analytics event.
/// </summary>
public sealed class DeviceChecker : Component
{
    private static readonly WorldLocal<DeviceInfo> DeviceInfoSlot = new(static () => Empty);
    /// <summary>The collected values; empty until collected.</summary>
    public static DeviceInfo DeviceInfo { get => DeviceInfoSlot.Value; private set => DeviceInfoSlot.Value = value; }

    private static readonly WorldLocal<bool> RetrievedIDFASlot = new();
    /// <summary>True once <see cref="DeviceInfo"/> is filled.</summary>
    public static bool RetrievedIDFA { get => RetrievedIDFASlot.Value; private set => RetrievedIDFASlot.Value = value; }

    public static string Idfa => DeviceInfo.Idfa;

    public static string Model => DeviceInfo.Model;

    public static string OS => DeviceInfo.OS;

    /// <summary>Where the advertising identifier comes from; the id kept in the stored settings when not set.</summary>
    public IAdvertisingIdSource? advertisingIdSource;

    /// <summary>Whether the platform accepted the advertising-identifier request.</summary>
    public bool loaded;

    private static DeviceInfo Empty => new() { Idfa = "", Model = "", OS = "" };

    protected override void Start()
    {
        RetrievedIDFA = false;
        DebugDev.Log("Checking Device");
        var source = advertisingIdSource ?? new StoredAdvertisingId(World.Dispatcher);
        loaded = source.RequestAdvertisingIdentifierAsync(OnAdvertisingId);
        DebugDev.Log($"Can get it? {loaded}");
        if (!loaded)
            Fill("");
    }

    private void OnAdvertisingId(string advertisingId, bool trackingEnabled, string error)
    {
        if (isDestroyed)
            return;
        DebugDev.Log($"Gotten Device \n Info: advertisingId -> {advertisingId}, trackingEnabled -> {trackingEnabled}, error -> {error}");
        Fill(advertisingId ?? "");
    }

    private void Fill(string advertisingId)
    {
        DeviceInfo = new DeviceInfo
        {
            Idfa = advertisingId,
            Model = World.SystemInfo.deviceModel,
            OS = World.SystemInfo.operatingSystem,
        };
        RetrievedIDFA = true;
    }
}
