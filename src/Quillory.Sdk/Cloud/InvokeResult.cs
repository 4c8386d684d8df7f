namespace Quillory.Sdk.Cloud;

/// <summary>Why an invocation got no answer from the service; <see cref="None"/> when it did.</summary>
public enum CloudFailure
{
    None,

    /// <summary>Nothing listens at the service's address.</summary>
    ConnectionRefused,

    /// <summary>The service's host name could not be resolved.</summary>
    NameResolution,

    /// <summary>No complete answer arrived within the time-out.</summary>
    Timeout,

    /// <summary>Any other transport failure: reset, unreachable network, TLS, a cut-off answer.</summary>
    Network,

    /// <summary>The service would not give this device a session (a refused login or link).</summary>
    CredentialsRefused,

    /// <summary>The service failed without a function's error answer (an HTTP error with no error record).</summary>
    ServiceError,
}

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
