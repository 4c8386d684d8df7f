/*
 * Lets players read or change their e-mail address and publish the name and picture shown on the
 * leaderboard. Both handlers validate everything before they write through ProfileStore, so a
 * refused request leaves the stored profile as it was. The picture check also needs
 * SocialUserStore, which knows the picture key belonging to the player.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;
using Quillory.Server.Leaderboard;
using Quillory.Server.Players;
using Quillory.Server.Social;

namespace Quillory.Server.Profiles;

/// <summary>Reads ("get") or stores ("set") the player's e-mail address.</summary>
internal sealed class UserEmailFunction(ProfileStore profiles) : IFunctionHandler<UserEmailRequest, object>
{
    /// <summary>
    /// The return type is object because the two operations answer different records: "get" an
    /// EmailResponse, "set" the empty answer.
    /// </summary>
    public async Task<object> HandleAsync(FunctionCall call, UserEmailRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        switch (request.operation)
        {
            case "get":
                return new EmailResponse(await profiles.GetEmailAsync(playerId, cancellation));
            case "set":
                // The store receives what SignUpRules.Email returns, not the raw argument, so the
                // address rules live in that one place.
                await profiles.SetEmailAsync(playerId, SignUpRules.Email(request.arg), cancellation);
                return EmptyAnswer.Instance;
            default:
                throw new ClientError(StatusCodes.Status400BadRequest, "operation must be \"get\" or \"set\"");
        }
    }
}

/// <summary>
/// Stores the name and picture the leaderboard shows for the player: a name other players may safely see, and the
/// player's own picture from the social login this server hosts (so only social players can publish one).
/// </summary>
internal sealed class LeaderboardInfoFunction(ProfileStore profiles, SocialUserStore socialUsers) : IFunctionHandler<LeaderBoardInfo, EmptyAnswer>
{
    /// <summary>
    /// Applied by the WireText attribute on LeaderBoardInfo.ProfileURL; the handler does not
    /// measure the URL again.
    /// </summary>
    public const int MaxUrlLength = 512;

    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, LeaderBoardInfo request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        // Trimmed before the rule is applied, and the trimmed form is what gets stored; a missing
        // or blank name ends up empty.
        var name = (request.Name ?? "").Trim();
        if (!LeaderboardEntryRules.IsShowableName(name))
            throw new ClientError(StatusCodes.Status400BadRequest, $"Name must be 1 to {LeaderboardEntryRules.MaxNameLength} printable characters");
        var url = request.ProfileURL ?? "";
        // The address must parse, and its key must equal the one held for this player. The order
        // matters: an address that does not parse is refused without a database lookup. A missing
        // URL goes through the same parse as an empty string.
        if (!PictureAddress.TryParse(url, out var key, out _) || key != await socialUsers.PictureKeyAsync(playerId, cancellation))
            throw new ClientError(StatusCodes.Status400BadRequest, "ProfileURL must be the player's own picture from the social login");
        await profiles.SetLeaderboardEntryAsync(playerId, name, url, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class ProfileRegistration
{
    public static void AddProfiles(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<ProfileStore>();
        builder.Services.AddFunction<UserEmailRequest, object, UserEmailFunction>("Quillory-live-getSetUserEmail");
        builder.Services.AddFunction<LeaderBoardInfo, EmptyAnswer, LeaderboardInfoFunction>("Quillory-SetLeaderboardInfo");
    }
}
