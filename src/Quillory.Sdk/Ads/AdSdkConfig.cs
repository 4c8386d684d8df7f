namespace Quillory.Sdk.Ads;

/// <summary>How the ad SDK talks to the ad server and how its ads look.</summary>
public sealed record AdSdkConfig
{
    /// <summary>How long one load may take before it fails with <see cref="AdErrorCode.Timeout"/>.</summary>
    public TimeSpan LoadTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The reward a rewarded ad reports.</summary>
    public AdReward Reward { get; init; } = new("reward", 1);
}
