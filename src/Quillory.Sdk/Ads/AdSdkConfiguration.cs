namespace Quillory.Sdk.Ads;

/// <summary>The argument of the initialised notification.</summary>
public sealed record AdSdkConfiguration(bool HasUserConsent);
