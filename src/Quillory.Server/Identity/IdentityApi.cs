/*
 * Maps the POST routes that start, extend and end a player's session. Handlers read the body
 * themselves through ReadAsync, check it with RequireId or VerifyAsync, and leave accounts and
 * sessions to IdentityStore. A refusal is thrown as ClientError, so code after a check can rely on
 * its result. AddIdentity must run before the app is built, and the social verifier and the
 * new-identity buckets have to be registered elsewhere.
 */
using Quillory.Server.Errors;
using Quillory.Server.Limits;
using Quillory.Server.Wire;

namespace Quillory.Server.Identity;

/// <summary>Guest registration, social login and linking, and logout.</summary>
internal static class IdentityApi
{
    private const int MaxIdLength = 128;
    /// <summary>
    /// Compared by exact case, so "Facebook" is refused. The name is also stored as the id's kind,
    /// and a later login under a different spelling would get a 409.
    /// </summary>
    private static readonly HashSet<string> Providers = new(StringComparer.Ordinal) { "facebook" };

    public static void AddIdentity(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<IdentityStore>();
        builder.Services.AddSingleton<SessionAuthenticator>();
    }

    public static void MapIdentity(this WebApplication app)
    {
        var identity = app.MapGroup("/identity");

        identity.MapPost("/guest", async (HttpRequest http, IdentityStore store, NewIdentityBuckets newIdentities, CancellationToken cancellation) =>
        {
            var request = await ReadAsync<GuestLoginRequest>(http, cancellation);
            var deviceId = RequireId(request.deviceId, "deviceId");
            // Only a device seen for the first time makes an account, so only that counts against the address's cap.
            if (!await store.IsKnownAsync(deviceId, cancellation))
                newIdentities.TakeFor(http.HttpContext);
            // The key goes on unchecked because the store judges it: a new device's key is kept if
            // it has 43 to 256 characters, otherwise replaced, while a known device's key must
            // match or the login gets a 403.
            return Answer(await store.LoginGuestAsync(deviceId, request.deviceKey, cancellation));
        }).Reads<GuestLoginRequest>();

        identity.MapPost("/social", async (HttpRequest http, IdentityStore store, ISocialTokenVerifier verifier, CancellationToken cancellation) =>
        {
            var (provider, socialId) = await VerifyAsync(http, verifier, cancellation);
            return Answer(await store.LoginSocialAsync(provider, socialId, cancellation));
        }).Reads<SocialTokenRequest>();

        identity.MapPost("/link", async (HttpRequest http, SessionAuthenticator sessions, IdentityStore store, ISocialTokenVerifier verifier, CancellationToken cancellation) =>
        {
            // Runs before the body is read, so a caller without a live session, or a banned one,
            // never causes a provider call.
            var session = await sessions.AuthenticateAsync(http, cancellation);
            var (provider, socialId) = await VerifyAsync(http, verifier, cancellation);
            await store.LinkAsync(session, provider, socialId, cancellation);
            return Answer(new LinkAnswer(socialId));
        }).Reads<SocialTokenRequest>();

        identity.MapPost("/logout", async (HttpRequest http, SessionAuthenticator sessions, IdentityStore store, CancellationToken cancellation) =>
        {
            await sessions.AuthenticateEvenIfBannedAsync(http, cancellation);
            // The token cannot be null here, since the call above has already thrown a 401 for a
            // missing one.
            await store.RevokeAsync(SessionAuthenticator.BearerToken(http)!, cancellation);
            return Answer(new { });
        });
    }

    private static async Task<(string Provider, string SocialId)> VerifyAsync(HttpRequest http, ISocialTokenVerifier verifier, CancellationToken cancellation)
    {
        var request = await ReadAsync<SocialTokenRequest>(http, cancellation);
        if (request.provider is null || !Providers.Contains(request.provider))
            throw new ClientError(StatusCodes.Status400BadRequest, "unknown social provider");
        if (string.IsNullOrEmpty(request.accessToken))
            throw new ClientError(StatusCodes.Status400BadRequest, "accessToken is required");
        var socialId = await verifier.VerifyAsync(request.provider, request.accessToken, cancellation);
        // An overlong id from the provider is refused like a rejected token: 128 characters pass,
        // 129 give a 401.
        if (string.IsNullOrEmpty(socialId) || socialId.Length > MaxIdLength)
            throw new ClientError(StatusCodes.Status401Unauthorized, "the social login could not be verified");
        return (request.provider, socialId);
    }

    /// <summary>
    /// Blank ids are refused, but an accepted id is returned untrimmed, so surrounding spaces make
    /// a different id.
    /// </summary>
    private static string RequireId(string? id, string field) =>
        string.IsNullOrWhiteSpace(id) || id.Length > MaxIdLength
            ? throw new ClientError(StatusCodes.Status400BadRequest, $"{field} must be 1 to {MaxIdLength} characters")
            : id;

    private static async Task<T> ReadAsync<T>(HttpRequest http, CancellationToken cancellation) where T : class, new() =>
        WireJson.ParseRequest<T>(await RequestBody.ReadAsync(http, cancellation));

    private static IResult Answer(object answer) => Results.Json(answer, WireJson.Options);
}
