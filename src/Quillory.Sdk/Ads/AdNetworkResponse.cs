namespace Quillory.Sdk.Ads;

/// <summary>One mediated network's part in a load attempt.</summary>
public sealed record AdNetworkResponse(string MediatedNetwork, long LatencyMillis, string Credentials, string Error);
