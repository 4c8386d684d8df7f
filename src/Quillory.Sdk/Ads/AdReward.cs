namespace Quillory.Sdk.Ads;

/// <summary>What a rewarded ad pays; the game decides what the reward really is.</summary>
public sealed record AdReward(string Label, int Amount);
