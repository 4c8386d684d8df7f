/// <summary>The facts other subsystems own that every analytics event carries.</summary>
public interface IEventFacts
{
    string sessionID { get; }

    string IDFA { get; }

    string deviceModel { get; }

    string os { get; }

    /// <summary>The player's database id from the start-up check; empty before it.</summary>
    string DBID { get; }

    /// <summary>The player's country from the start-up check; empty before it.</summary>
    string country { get; }
}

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
