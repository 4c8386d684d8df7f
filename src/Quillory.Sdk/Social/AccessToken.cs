namespace Quillory.Sdk.Social;

/// <summary>The provider's proof of a login: the token text, whose user it is, until when, and what it may read.</summary>
public sealed record AccessToken(string TokenString, string UserId, DateTimeOffset ExpirationTime, IReadOnlyList<string> Permissions)
{
    /// <summary>The token text stays out of logs and debugger views.</summary>
    public override string ToString() => $"AccessToken {{ UserId = {UserId}, ExpirationTime = {ExpirationTime:O} }}";
}
