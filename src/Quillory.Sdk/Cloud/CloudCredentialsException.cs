namespace Quillory.Sdk.Cloud;

/// <summary>The service refused a login or link; the message is the service's own error text.</summary>
internal sealed class CloudCredentialsException(string message, int statusCode) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
