namespace Quillory.Sdk.Social;

/// <summary>The answer to a profile query: the raw text and its members, or an error text.</summary>
public sealed record GraphResult
{
    /// <summary>Empty on success.</summary>
    public string Error { get; init; } = "";

    public string RawResult { get; init; } = "";

    /// <summary>The answer's members: texts, numbers (double), booleans, nested dictionaries and lists.</summary>
    public IReadOnlyDictionary<string, object?> ResultDictionary { get; init; } = new Dictionary<string, object?>();
}
