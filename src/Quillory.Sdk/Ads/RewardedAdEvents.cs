namespace Quillory.Sdk.Ads;

/// <summary>The rewarded format's notifications: those of every format plus the reward.</summary>
public sealed class RewardedAdEvents : AdEvents
{
    /// <summary>The ad was watched to its end; raised before its <see cref="AdEvents.Hidden"/>.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal void RaiseRewardReceived(string unitId, AdReward reward, AdInfo ad) => RewardReceived?.Invoke(unitId, reward, ad);
}
