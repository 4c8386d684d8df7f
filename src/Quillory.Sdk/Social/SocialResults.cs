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

/// <summary>The answer to a profile query: the raw text and its members, or an error text.</summary>
public sealed record GraphResult
{
    /// <summary>Empty on success.</summary>
    public string Error { get; init; } = "";

    public string RawResult { get; init; } = "";

    /// <summary>The answer's members: texts, numbers (double), booleans, nested dictionaries and lists.</summary>
    public IReadOnlyDictionary<string, object?> ResultDictionary { get; init; } = new Dictionary<string, object?>();
}
