using Quillory.Server.Errors;
using Quillory.Server.Live;
using Quillory.Server.Limits;

namespace Quillory.Server.Identity;

/// <summary>
/// Finds the caller from <c>Authorization: Bearer</c>; without a live session the request goes no further, and a
/// banned player's session acts for no one.
/// </summary>
internal sealed class SessionAuthenticator(IdentityStore identities, CallerBuckets buckets)
{
    public const string BannedMessage = "player is banned";

    /// <summary>The caller's session, refused (403) when its account is banned.</summary>
    public async Task<Session> AuthenticateAsync(HttpRequest request, CancellationToken cancellation)
    {
        var session = await AuthenticateEvenIfBannedAsync(request, cancellation);
        return session.Banned ? throw new ClientError(StatusCodes.Status403Forbidden, BannedMessage) : session;
    }

    /// <summary>The caller's session whether or not it is banned: only for ending it.</summary>
    public async Task<Session> AuthenticateEvenIfBannedAsync(HttpRequest request, CancellationToken cancellation)
    {
        var token = BearerToken(request) ?? throw new ClientError(StatusCodes.Status401Unauthorized, "a session token is required");
        var lookup = await identities.FindSessionAsync(token, cancellation);
        var session = lookup.Session ?? throw new ClientError(StatusCodes.Status401Unauthorized, lookup.Refusal!);
        DemoClock.Attribute(session);
        // Keyed on the account the token resolved to, so neither another spelling of the header nor a fresh login gets a fresh bucket.
        buckets.TakeForAccount(session.AccountId);
        return session;
    }

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[scheme.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }
}
