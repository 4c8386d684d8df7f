using Quillory.Server.Errors;
using Quillory.Server.Wire;

namespace Quillory.Server.Functions;

/// <summary>A catalogue entry: parses the request record, checks the ids it names, runs the typed handler.</summary>
internal interface IFunction
{
    string Name { get; }

    /// <summary>The request record the body is read as.</summary>
    Type RequestType { get; }

    Task<object> InvokeAsync(FunctionCall call, byte[] body, CancellationToken cancellation);

    /// <summary>Builds the JSON metadata of the request and answer records, which the first call would otherwise pay for.</summary>
    void PrepareJson();
}

internal sealed class Function<TRequest, TAnswer>(string name, IFunctionHandler<TRequest, TAnswer> handler) : IFunction
    where TRequest : class, new()
    where TAnswer : notnull
{
    public string Name => name;

    public Type RequestType => typeof(TRequest);

    public async Task<object> InvokeAsync(FunctionCall call, byte[] body, CancellationToken cancellation)
    {
        var request = WireJson.ParseRequest<TRequest>(body);
        if (request is INamesPlayers named && !call.Session.Owns(named.NamedPlayerIds))
            throw new ClientError(StatusCodes.Status403Forbidden, "the request names a player that is not yours");
        return await handler.HandleAsync(call, request, cancellation);
    }

    public void PrepareJson()
    {
        WireJson.PrepareRequest(typeof(TRequest));
        WireJson.Options.GetTypeInfo(typeof(TAnswer));
    }
}

/// <summary>Maps each function name to its one handler.</summary>
internal sealed class FunctionCatalogue(IEnumerable<IFunction> functions)
{
    private readonly Dictionary<string, IFunction> _byName = functions.ToDictionary(f => f.Name, StringComparer.Ordinal);

    public IFunction? Find(string name) => _byName.GetValueOrDefault(name);

    public IEnumerable<IFunction> All => _byName.Values;
}
