using Quillory.Server.Identity;

namespace Quillory.Server.Social;

/// <summary>Social logins are checked against the tokens this server's own provider issued.</summary>
internal sealed class ProviderTokenVerifier(SocialUserStore users) : ISocialTokenVerifier
{
    public const string Provider = "facebook";

    public async Task<string?> VerifyAsync(string provider, string accessToken, CancellationToken cancellation)
    {
        if (provider != Provider)
            return null;
        var lookup = await users.FindByTokenAsync(accessToken, cancellation);
        return lookup.User?.UserId;
    }
}
