namespace Quillory.Engine.Net;

/// <summary>Why a web request failed; <see cref="None"/> when it succeeded.</summary>
public enum WebError
{
    None,

    /// <summary>The address is not an absolute http or https URL, or the content type is malformed.</summary>
    InvalidRequest,

    /// <summary>The server answered with a status outside 2xx.</summary>
    Http,

    /// <summary>Nothing listens at the address (the connection was actively refused).</summary>
    ConnectionRefused,

    /// <summary>The host name could not be resolved.</summary>
    NameResolution,

    /// <summary>No complete answer arrived within the time-out.</summary>
    Timeout,

    /// <summary>Any other transport failure: reset, unreachable network, TLS, malformed answer.</summary>
    Network,
}
