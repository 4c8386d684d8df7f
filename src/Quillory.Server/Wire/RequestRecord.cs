namespace Quillory.Server.Wire;

/// <summary>Endpoint metadata: the request record an endpoint reads from its body, for tools that probe every endpoint.</summary>
internal sealed record RequestRecord(Type Type);

internal static class RequestRecordMetadata
{
    public static RouteHandlerBuilder Reads<T>(this RouteHandlerBuilder endpoint) where T : class, new() =>
        endpoint.WithMetadata(new RequestRecord(typeof(T)));
}
