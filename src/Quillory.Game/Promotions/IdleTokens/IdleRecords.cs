/// <summary>Request of the idle amount: the player and the game.</summary>
public class FbAndGameName
{
    public string FBid = "";
    public string gameName = AWS.GameName;
}

/// <summary>What the time away pays, how long it was, and how long the popup waits to offer its collect button.</summary>
public class IdleCollectResponse
{
    public int tokensWhileAwayGained;
    public int timeAway;
    public float delayTime;
}

/// <summary>Request of the idle operations.</summary>
public class GenericDebugObject
{
    public string FBid = "";
    public string gameName = AWS.GameName;
    public string operation = "";
}

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The operation names are the wire's.")]
public enum IdleOperations
{
    Collect = 0,
    Double = 1,
    SetTime = 2,
}
