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
