namespace Quillory.Sdk.Social;

/// <summary>How a login ended: with a token, cancelled by the player, or with an error text.</summary>
public sealed record LoginResult
{
    public AccessToken? AccessToken { get; init; }

    public bool Cancelled { get; init; }

    /// <summary>Empty on success and on cancel.</summary>
    public string Error { get; init; } = "";

    public bool Succeeded => AccessToken is not null && !Cancelled && Error.Length == 0;
}
