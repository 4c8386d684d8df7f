using Quillory.Server.Identity;

namespace Quillory.Server.Functions;

/// <summary>What a handler may know about the call besides its request record.</summary>
/// <param name="Region">The client's <see cref="Live.CountryResolver.RegionHeader"/>, unchecked.</param>
/// <param name="AdReceipt">The <see cref="AdNetwork.AdReceiptStore.Header"/>: a watched rewarded ad, for a grant it unlocks; unchecked.</param>
internal sealed record FunctionCall(Session Session, string Qualifier, string? AcceptLanguage, string? Region, string? AdReceipt = null)
{
    /// <summary>Scheme and host the caller reached this server by, for addresses of ours that the answer hands out.</summary>
    public string Origin { get; init; } = "";
}

/// <summary>A request record that names player ids; each must belong to the caller's session.</summary>
internal interface INamesPlayers
{
    IEnumerable<string?> NamedPlayerIds { get; }
}

/// <summary>One cloud function: a typed request in, a typed answer out.</summary>
internal interface IFunctionHandler<in TRequest, TAnswer>
{
    Task<TAnswer> HandleAsync(FunctionCall call, TRequest request, CancellationToken cancellation);
}

/// <summary>The answer of functions whose callers expect nothing back.</summary>
internal sealed record EmptyAnswer
{
    public static readonly EmptyAnswer Instance = new();
}
