/// <summary>Event facts that their owners set as they learn them; all empty at first.</summary>
public sealed class EventFacts : IEventFacts
{
    public string sessionID { get; set; } = "";

    public string IDFA { get; set; } = "";

    public string deviceModel { get; set; } = "";

    public string os { get; set; } = "";

    public string DBID { get; set; } = "";

    public string country { get; set; } = "";
}
