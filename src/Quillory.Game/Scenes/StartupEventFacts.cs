/// <summary>
/// The facts analytics events carry, read from their owners when each event is sent: the device facts
/// once collected, and the player's database id and country from the live loading sequence.
/// </summary>
public sealed class StartupEventFacts : IEventFacts
{
    public string sessionID => SessionTracker.CurrentSessionGUID;

    public string IDFA => DeviceChecker.Idfa;

    public string deviceModel => DeviceChecker.Model;

    public string os => DeviceChecker.OS;

    public string DBID => LoadingSequence.instance?.DBID ?? "";

    public string country => LoadingSequence.instance?.country ?? "";
}
