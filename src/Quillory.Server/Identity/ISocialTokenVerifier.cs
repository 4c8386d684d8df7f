namespace Quillory.Server.Identity;

/// <summary>Exchanges a social provider's access token for the user id it was issued to.</summary>
public interface ISocialTokenVerifier
{
    /// <summary>The provider's user id, or null when the token is not accepted.</summary>
    Task<string?> VerifyAsync(string provider, string accessToken, CancellationToken cancellation);
}
