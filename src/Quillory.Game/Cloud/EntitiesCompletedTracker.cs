using EventCallbacks;
using Orlix;
using Quillory.Engine;

/// <summary>Counts the player's completed cards and reports every tenth one ("Entities_Completed_10_", ...).</summary>
public sealed class EntitiesCompletedTracker : Component
{
    public const string KeyPrefix = "EntitiesCompleted_";

    public int _sendInterval = 10;

    /// <summary>Whose cards are counted: switching between guest and social login counts separately.</summary>
    public IFacebookAccount _fbManager = FacebookManager.Account;

    /// <summary>Where the named events go; the cloud client's RecordEvent unless set.</summary>
    public Action<string, int>? sendEvent;

    protected override void Start() => CardCompleteEvent.RegisterListener(OnCardComplete);

    protected override void OnDestroy() => CardCompleteEvent.UnregisterListener(OnCardComplete);

    private void OnCardComplete(CardCompleteEvent e)
    {
        var key = KeyPrefix + _fbManager.FBid;
        var count = PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, count);
        if (_sendInterval > 0 && count % _sendInterval == 0)
            (sendEvent ?? TrackerEvents.Record)("Entities_Completed_{0}_".Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), count);
    }
}

/// <summary>The trackers' named events, sent to the game's own backend as analytics events.</summary>
internal static class TrackerEvents
{
    public static void Record(string name, int number) => AWS.Instance?.RecordEvent(name, "", "", number, -1);
}
