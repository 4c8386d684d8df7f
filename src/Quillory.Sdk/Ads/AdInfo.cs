namespace Quillory.Sdk.Ads;

/// <summary>The ad a notification is about; empty texts and zero length when none was loaded.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string AdId, string NetworkName, double LengthSeconds, string ClickUrl);
