using System.Globalization;
using Quillory.Server.Errors;
using Quillory.Server.Identity;
using Quillory.Server.Wire;

namespace Quillory.Server.Social;

/// <summary>
/// The social login provider the game signs in with: its own accounts (names, e-mail, a drawn picture),
/// passwords kept only as salted hashes, expiring access tokens, and profile queries by path.
/// </summary>
internal static class SocialApi
{
    public static void AddSocial(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<SocialUserStore>();
        builder.Services.AddSingleton<ISocialTokenVerifier, ProviderTokenVerifier>();
    }

    public static void MapSocial(this WebApplication app)
    {
        var social = app.MapGroup("/social");

        social.MapPost("/signup", async (HttpRequest http, PasswordHasher hasher, SocialUserStore users, CancellationToken cancellation) =>
        {
            var request = await ReadAsync<SignUpRequest>(http, cancellation);
            var firstName = SignUpRules.Name(request.first_name, "first_name");
            var lastName = SignUpRules.Name(request.last_name, "last_name");
            var email = SignUpRules.Email(request.email);
            var password = SignUpRules.Password(request.password);
            var hash = await hasher.HashAsync(password, cancellation);
            return Answer(await users.CreateAsync(new NewSocialUser(email, firstName, lastName, hash), cancellation));
        }).Reads<SignUpRequest>();

        social.MapPost("/login", async (HttpRequest http, PasswordHasher hasher, SocialUserStore users, CancellationToken cancellation) =>
        {
            var request = await ReadAsync<LogInRequest>(http, cancellation);
            if (string.IsNullOrEmpty(request.email) || string.IsNullOrEmpty(request.password) || request.password.Length > SignUpRules.MaxPasswordLength)
                throw WrongLogIn();
            var user = await users.FindByEmailAsync(request.email.Trim().ToLowerInvariant(), cancellation);
            if (user is null)
            {
                await hasher.SpendCheckAsync(request.password, cancellation);
                throw WrongLogIn();
            }
            if (user.LockedUntil > users.Now())
                throw new ClientError(StatusCodes.Status429TooManyRequests, "too many wrong passwords, try again later");
            if (!await hasher.VerifyAsync(request.password, user.PasswordHash, cancellation))
            {
                await users.RecordFailedLogInAsync(user.UserId, cancellation);
                throw WrongLogIn();
            }
            return Answer(await users.LogInAsync(user.UserId, cancellation));
        }).Reads<LogInRequest>();

        social.MapPost("/logout", async (HttpRequest http, SocialUserStore users, CancellationToken cancellation) =>
        {
            var (token, _) = await LiveUserAsync(http, users, cancellation);
            await users.RevokeAsync(token, cancellation);
            return Answer(new { });
        });

        social.MapGet("/me", async (HttpRequest http, SocialUserStore users, CancellationToken cancellation) =>
        {
            var (_, user) = await LiveUserAsync(http, users, cancellation);
            var origin = $"{http.Scheme}://{http.Host}";
            return Answer(ProfileFields.Answer(user, http.Query["fields"].ToString(), (key, size) =>
                $"{origin}/social/picture/{key}.png?size={size.ToString(CultureInfo.InvariantCulture)}"));
        });

        // The address is the secret: it is handed out only in answers to the account's own token.
        social.MapGet("/picture/{file}", async (string file, HttpRequest http, HttpResponse response, SocialUserStore users, CancellationToken cancellation) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal))
                return ErrorAnswers.Result(StatusCodes.Status404NotFound, "no such picture");
            var size = int.TryParse(http.Query["size"], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? asked : 200;
            if (size is < ProfilePicture.MinSize or > ProfilePicture.MaxSize)
                throw new ClientError(StatusCodes.Status400BadRequest, $"size must be {ProfilePicture.MinSize} to {ProfilePicture.MaxSize}");
            var user = await users.FindByPictureKeyAsync(file[..^4], cancellation);
            if (user is null)
                return ErrorAnswers.Result(StatusCodes.Status404NotFound, "no such picture");
            response.Headers.CacheControl = "private, max-age=86400";
            return Results.Bytes(ProfilePicture.Draw(user.UserId, user.FirstName, user.LastName, size), "image/png");
        });
    }

    private static async Task<(string Token, SocialUserRow User)> LiveUserAsync(HttpRequest http, SocialUserStore users, CancellationToken cancellation)
    {
        // Only from the header: a token in the address would end up in request logs.
        var token = SessionAuthenticator.BearerToken(http) ?? throw new ClientError(StatusCodes.Status401Unauthorized, "an access token is required");
        var lookup = await users.FindByTokenAsync(token, cancellation);
        return (token, lookup.User ?? throw new ClientError(StatusCodes.Status401Unauthorized, lookup.Refusal!));
    }

    private static ClientError WrongLogIn() => new(StatusCodes.Status401Unauthorized, "wrong e-mail or password");

    private static async Task<T> ReadAsync<T>(HttpRequest http, CancellationToken cancellation) where T : class, new() =>
        WireJson.ParseRequest<T>(await RequestBody.ReadAsync(http, cancellation));

    private static IResult Answer(object answer) => Results.Json(answer, WireJson.Options);
}
