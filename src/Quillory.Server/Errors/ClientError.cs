namespace Quillory.Server.Errors;

/// <summary>A refusal the caller caused: it becomes an error answer with its own status, never a server fault.</summary>
internal class ClientError(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>Sent as Retry-After when set: when a refused caller may try again.</summary>
    public int? RetryAfterSeconds { get; init; }
}
