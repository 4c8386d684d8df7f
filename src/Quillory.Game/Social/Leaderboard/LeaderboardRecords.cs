#pragma warning disable CS8981 // the wire records keep the names the game gives them

/// <summary>The answer of the leaderboard: the top players in order and where the caller stands.</summary>
public sealed class ListOfUsers
{
    public List<LeaderBoardUser> users = [];

    public user currentUser = new();
}

/// <summary>One published entry; the name "undefined" marks one to skip.</summary>
public sealed class LeaderBoardUser
{
    public const string Undefined = "undefined";

    public string name = "";

    public string profileURL = "";

    public int tokens;
}

/// <summary>The caller's zero-based rank and tokens.</summary>
public sealed class user
{
    public int rank;

    public int tokens;
}

/// <summary>The answer of the winners gallery.</summary>
public sealed class winnerList
{
    public List<winner> users = [];
}

/// <summary>One recent real-money winner.</summary>
public sealed class winner
{
    public string name = "";

    public string profileURL = "";

    public string date = "";

    public int winAmount;

    public string machineName = "";

    public string currency = "";
}
