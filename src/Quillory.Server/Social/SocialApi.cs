/*
 * Registers the social provider's services and maps its endpoints under /social. Sign-up and
 * log-in check the request, do the slow hashing through PasswordHasher and answer with what
 * SocialUserStore returns. Log-out and the profile query first pass through LiveUserAsync, which
 * turns the bearer token into a user and charges that user's allowance. The picture endpoint takes
 * no token: it finds the user by the key in the path and answers through an output cache.
 */
using System.Globalization;
using Quillory.Server.Errors;
using Microsoft.Net.Http.Headers;
using Quillory.Server.Identity;
using Quillory.Server.Limits;
using Quillory.Server.Wire;

namespace Quillory.Server.Social;

/// <summary>
/// The social login provider the game signs in with: its own accounts (names, e-mail, a drawn picture),
/// passwords kept only as salted hashes, expiring access tokens, and profile queries by path.
/// </summary>
internal static class SocialApi
{
    /// <summary>
    /// To be called before the application is built, as MapSocial's endpoints and cache policy rely
    /// on these registrations. The singletons matter: the failure counts in LoginLocks and the work
    /// slots of the hasher and the drawer limit the whole server only while all requests share one
    /// instance.
    /// </summary>
    public static void AddSocial(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<LoginLocks>();
        builder.Services.AddSingleton<PictureDrawer>();
        builder.Services.AddOutputCache(cache =>
        {
            // Picture keys are base64url: two keys may differ only in case.
            cache.UseCaseSensitivePaths = true;
            // Only size tells copies of one path apart, so other query parameters or another host
            // name cannot cause the same picture to be drawn again.
            cache.AddPolicy(PictureCache, policy => policy.SetVaryByQuery("size").SetVaryByHost(false).Expire(TimeSpan.FromHours(1)));
        });
        builder.Services.AddSingleton<SocialUserStore>();
        builder.Services.AddSingleton<ISocialTokenVerifier, ProviderTokenVerifier>();
    }

    private const string PictureCache = "social-picture";

    public static void MapSocial(this WebApplication app)
    {
        var social = app.MapGroup("/social");

        social.MapPost("/signup", async (HttpRequest http, PasswordHasher hasher, SocialUserStore users, NewIdentityBuckets newIdentities, CancellationToken cancellation) =>
        {
            var request = await ReadAsync<SignUpRequest>(http, cancellation);
            // The field checks come before the new-identity allowance and the hash, so a mistyped
            // form costs neither.
            var firstName = SignUpRules.Name(request.first_name, "first_name");
            var lastName = SignUpRules.Name(request.last_name, "last_name");
            var email = SignUpRules.Email(request.email);
            var password = SignUpRules.Password(request.password);
            newIdentities.TakeFor(http.HttpContext);
            var hash = await hasher.HashAsync(password, cancellation);
            return Answer(await users.CreateAsync(new NewSocialUser(email, firstName, lastName, hash), cancellation));
        }).RequireRateLimiting(RateLimits.PasswordAttempts).Reads<SignUpRequest>();

        social.MapPost("/login", async (HttpRequest http, PasswordHasher hasher, SocialUserStore users, LoginLocks locks, CancellationToken cancellation) =>
        {
            var request = await ReadAsync<LogInRequest>(http, cancellation);
            // Sign-up accepts no password this long, so refusing it here loses no account and
            // bounds what is hashed. The refusal depends on the request alone and reveals nothing
            // about an account, so it needs no decoy check.
            if (string.IsNullOrEmpty(request.email) || string.IsNullOrEmpty(request.password) || request.password.Length > SignUpRules.MaxPasswordLength)
                throw WrongLogIn();
            var address = ClientAddress.Key(http.HttpContext);
            // Normalised as in SignUpRules.Email, since that is the form accounts are stored
            // under.
            var user = await users.FindByEmailAsync(request.email.Trim().ToLowerInvariant(), cancellation);
            // An unknown e-mail, a locked account and a wrong password cost the same hash and get the same answer.
            if (user is null || locks.IsLocked(user.UserId, address))
            {
                // While the lock lasts even the right password is refused, and the attempt is not
                // recorded, so it does not lengthen the lock.
                await hasher.SpendCheckAsync(request.password, cancellation);
                throw WrongLogIn();
            }
            if (!await hasher.VerifyAsync(request.password, user.PasswordHash, cancellation))
            {
                // Only a password that was really checked counts; the fifth failure in a row sets
                // the lock that the next attempt meets.
                locks.RecordFailure(user.UserId, address);
                throw WrongLogIn();
            }
            locks.Forget(user.UserId, address);
            return Answer(await users.LogInAsync(user.UserId, cancellation));
        }).RequireRateLimiting(RateLimits.PasswordAttempts).Reads<LogInRequest>();

        social.MapPost("/logout", async (HttpRequest http, SocialUserStore users, CallerBuckets buckets, CancellationToken cancellation) =>
        {
            // A token that leads to no user ends in a 401 here, so log-out does not report success
            // for it.
            var (token, _) = await LiveUserAsync(http, users, buckets, cancellation);
            await users.RevokeAsync(token, cancellation);
            return Answer(new { });
        });

        social.MapGet("/me", async (HttpRequest http, SocialUserStore users, CallerBuckets buckets, CancellationToken cancellation) =>
        {
            var (_, user) = await LiveUserAsync(http, users, buckets, cancellation);
            // Taken from the request, so picture addresses lead back to the host the client used.
            var origin = $"{http.Scheme}://{http.Host}";
            return Answer(ProfileFields.Answer(user, http.Query["fields"].ToString(), (key, size) => PictureAddress.Build(origin, key, size)));
        });

        // The address is the secret: it is handed out only in answers to the account's own token.
        // Each key and size is drawn once, then served from the output cache, which also answers If-None-Match with 304.
        social.MapGet("/picture/{file}", async (string file, HttpRequest http, HttpResponse response, SocialUserStore users, PictureDrawer drawer, CancellationToken cancellation) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal))
                return ErrorAnswers.Result(StatusCodes.Status404NotFound, "no such picture");
            // Only plain digits are read: a missing, signed or overflowing size falls back to 200,
            // while a readable one out of range, such as 8, gets a 400.
            var size = int.TryParse(http.Query["size"], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? asked : 200;
            if (size is < ProfilePicture.MinSize or > ProfilePicture.MaxSize)
                throw new ClientError(StatusCodes.Status400BadRequest, $"size must be {ProfilePicture.MinSize} to {ProfilePicture.MaxSize}");
            // Cuts off the four characters of ".png", which the check above has made sure are
            // there.
            var user = await users.FindByPictureKeyAsync(file[..^4], cancellation);
            if (user is null)
                return ErrorAnswers.Result(StatusCodes.Status404NotFound, "no such picture");
            // Computed before drawing, so a client that already holds this picture costs no
            // drawing slot.
            var tag = PictureDrawer.EntityTag(user, size);
            response.Headers.CacheControl = "private, max-age=86400";
            response.Headers.ETag = tag;
            // Reached when the output cache has no copy to answer from. The weak comparison also
            // accepts a tag that was marked W/ on its way, and * matches any picture.
            if (http.GetTypedHeaders().IfNoneMatch.Any(asked => asked.Equals(EntityTagHeaderValue.Any) || asked.Compare(EntityTagHeaderValue.Parse(tag), useStrongComparison: false)))
                return Results.StatusCode(StatusCodes.Status304NotModified);
            return Results.Bytes(await drawer.DrawAsync(user, size, cancellation), "image/png");
        }).CacheOutput(PictureCache);
    }

    /// <summary>
    /// Gives the token and its user, or throws a 401 when the header has no token or the store
    /// finds no user for it. The store's Refusal becomes the error text, so it must be set whenever
    /// User is null.
    /// </summary>
    private static async Task<(string Token, SocialUserRow User)> LiveUserAsync(HttpRequest http, SocialUserStore users, CallerBuckets buckets, CancellationToken cancellation)
    {
        // Only from the header: a token in the address would end up in request logs.
        var token = SessionAuthenticator.BearerToken(http) ?? throw new ClientError(StatusCodes.Status401Unauthorized, "an access token is required");
        var lookup = await users.FindByTokenAsync(token, cancellation);
        var user = lookup.User ?? throw new ClientError(StatusCodes.Status401Unauthorized, lookup.Refusal!);
        // Charged by user id after the lookup, so all tokens of one account draw on the same
        // allowance.
        buckets.TakeForProviderUser(user.UserId);
        return (token, user);
    }

    /// <summary>
    /// Shared by every refusal in the log-in endpoint, which keeps their status and text identical.
    /// </summary>
    private static ClientError WrongLogIn() => new(StatusCodes.Status401Unauthorized, "wrong e-mail or password");

    private static async Task<T> ReadAsync<T>(HttpRequest http, CancellationToken cancellation) where T : class, new() =>
        WireJson.ParseRequest<T>(await RequestBody.ReadAsync(http, cancellation));

    private static IResult Answer(object answer) => Results.Json(answer, WireJson.Options);
}
