/// <summary>Reads ("get") or stores ("set", with the address in arg) the player's e-mail.</summary>
public sealed class UserEmailRequest
{
    public string? FBid;
    public string? operation;
    public string? arg;
}

public sealed class EmailResponse
{
    public string? email;
}

/// <summary>The player's leaderboard entry.</summary>
public sealed class LeaderBoardInfo
{
    public string? FBid;
    public string? Name;
    public string? ProfileURL;
}

/// <summary>A request naming only the player.</summary>
public sealed class JustFbid
{
    public string? FBid;
}

public sealed class responseOBJ
{
    public bool accountFound;
}

/// <summary>Moves the guest's progress into the social login.</summary>
public sealed class MergeObj
{
    public string? guestID;
    public string? FBid;
}
