/*
 * Answers two game calls about joining a guest to a social login: a read-only check, then the
 * merge itself. Both handlers only validate the shape of the ids; ownership, kind and progress are
 * judged in AccountMergeStore, against the session passed along with them.
 */
using Quillory.Server.Errors;
using Quillory.Server.Functions;

namespace Quillory.Server.Merge;

/// <summary>Does a social login already have its own player, so that a guest's progress must not be merged into it.</summary>
internal sealed class CheckForSocialAccountFunction(AccountMergeStore merges) : IFunctionHandler<JustFbid, responseOBJ>
{
    public async Task<responseOBJ> HandleAsync(FunctionCall call, JustFbid request, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.FBid) || request.FBid.Length > 128)
            throw new ClientError(StatusCodes.Status400BadRequest, "FBid must be 1 to 128 characters");
        // False for an id nobody holds, and for the caller's own social id while it has no
        // progress; true once it has some, or when another account owns it.
        return new responseOBJ(await merges.SocialAccountExistsAsync(call.Session, request.FBid, cancellation));
    }
}

/// <summary>Moves the guest's progress into the social login linked to the same player, in one transaction.</summary>
internal sealed class GuestToSocialMergeFunction(AccountMergeStore merges) : IFunctionHandler<MergeObj, EmptyAnswer>
{
    public async Task<EmptyAnswer> HandleAsync(FunctionCall call, MergeObj request, CancellationToken cancellation)
    {
        if (string.IsNullOrEmpty(request.guestID) || string.IsNullOrEmpty(request.FBid))
            throw new ClientError(StatusCodes.Status400BadRequest, "guestID and FBid are required");
        // Refused before a write transaction opens; one id could never pass the store's checks as
        // both guest and social login.
        if (request.guestID == request.FBid)
            throw new ClientError(StatusCodes.Status400BadRequest, "guestID and FBid must differ");
        // Success also revokes the account's open sessions, including the one making this call, so
        // the client must log in again.
        await merges.MergeAsync(call.Session, request.guestID, request.FBid, cancellation);
        return EmptyAnswer.Instance;
    }
}

internal static class MergeRegistration
{
    public static void AddAccountMerge(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AccountMergeStore>();
        builder.Services.AddFunction<JustFbid, responseOBJ, CheckForSocialAccountFunction>("Quillory-CheckForFBAccount");
        builder.Services.AddFunction<MergeObj, EmptyAnswer, GuestToSocialMergeFunction>("Quillory-GuestToFacebookLogin");
    }
}
