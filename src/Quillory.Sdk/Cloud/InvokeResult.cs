namespace Quillory.Sdk.Cloud;

/// <summary>
/// The outcome of one invocation: the function's answer (a success or its error record, with the HTTP
/// status), or a failure that kept any answer from arriving.
/// </summary>
public sealed record InvokeResult
{
    public CloudFailure Failure { get; init; }

    /// <summary>The HTTP status of the answer; 0 when none arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>The answer's text (UTF-8); empty after a failure.</summary>
    public string Payload { get; init; } = "";

    /// <summary>What went wrong, fit for a log line; empty when answered.</summary>
    public string FailureMessage { get; init; } = "";

    /// <summary>The exception behind a failure, when there was one.</summary>
    public Exception? Exception { get; init; }

    public bool Answered => Failure == CloudFailure.None;

    internal static InvokeResult Failed(CloudFailure failure, string message, Exception? exception = null) =>
        new() { Failure = failure, FailureMessage = message, Exception = exception };
}
