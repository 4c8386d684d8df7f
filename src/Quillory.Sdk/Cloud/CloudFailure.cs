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
