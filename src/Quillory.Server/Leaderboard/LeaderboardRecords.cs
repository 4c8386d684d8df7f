#pragma warning disable CS8981 // the wire records keep the names the game gives them
using Quillory.Server.Functions;

namespace Quillory.Server.Leaderboard;

/// <summary>The request of the social reads: the player and the game.</summary>
internal sealed record GenericPayload : INamesPlayers
{
    public string? UID { get; init; }

    public string? gameName { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [UID];
}

/// <summary>The top of the leaderboard, best first, and where the caller stands.</summary>
internal sealed record ListOfUsers(IReadOnlyList<LeaderBoardUser> users, user currentUser);

internal sealed record LeaderBoardUser(string name, string profileURL, int tokens);

/// <summary>The caller's zero-based rank (how many shown players hold more tokens) and tokens.</summary>
internal sealed record user(int rank, int tokens);
