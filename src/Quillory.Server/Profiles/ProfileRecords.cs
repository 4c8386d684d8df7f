/*
 * Wire shapes of the profile calls; the WireText attributes tie text fields to length limits
 * declared beside the code that uses them.
 */
using Quillory.Server.Functions;
using Quillory.Server.Social;
using Quillory.Server.Wire;

namespace Quillory.Server.Profiles;

internal sealed record UserEmailRequest : INamesPlayers
{
    public string? FBid { get; init; }

    /// <summary>"get" or "set".</summary>
    public string? operation { get; init; }

    /// <summary>The e-mail address for "set".</summary>
    [WireText(SignUpRules.MaxEmailLength)]
    public string? arg { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}

/// <summary>
/// An empty email means that no address is stored for the player.
/// </summary>
internal sealed record EmailResponse(string email);

internal sealed record LeaderBoardInfo : INamesPlayers
{
    public string? FBid { get; init; }

    /// <summary>
    /// Arrives untrimmed; LeaderboardInfoFunction trims it before checking and storing it.
    /// </summary>
    public string? Name { get; init; }

    [WireText(LeaderboardInfoFunction.MaxUrlLength)]
    public string? ProfileURL { get; init; }

    public IEnumerable<string?> NamedPlayerIds => [FBid];
}
