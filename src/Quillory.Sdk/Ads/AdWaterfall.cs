namespace Quillory.Sdk.Ads;

/// <summary>The mediation waterfall a load went through.</summary>
public sealed record AdWaterfall(string Name, string TestName, long LatencyMillis, IReadOnlyList<AdNetworkResponse> NetworkResponses);
