namespace Quillory.Engine.Net;

/// <summary>The outcome of one web request: the body on success, an error kind and text otherwise.</summary>
/// <remarks>
/// An HTTP error keeps its status code and the body the server sent with it (error answers often
/// explain themselves); a network error has status code 0 and an empty body.
/// </remarks>
public sealed record WebResult<T>
{
    public required T Body { get; init; }
    public int StatusCode { get; init; }
    public string? ContentType { get; init; }
    public WebError Error { get; init; }

    /// <summary>Empty on success; otherwise a line fit for the log, like "HTTP/1.1 404 Not Found".</summary>
    public string ErrorText { get; init; } = "";

    public bool Success => Error == WebError.None;
}
