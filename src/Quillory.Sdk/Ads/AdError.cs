namespace Quillory.Sdk.Ads;

/// <summary>What went wrong with a load or a display.</summary>
public sealed record AdError(AdErrorCode Code, string Message, string AdLoadFailureInfo, AdWaterfall Waterfall);
