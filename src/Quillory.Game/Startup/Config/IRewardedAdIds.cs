/// <summary>The rewarded-ad unit ids of the ad settings, per use and platform.</summary>
public interface IRewardedAdIds
{
    string Android_RewardedVideoIDGeneral { get; set; }

    string iOS_RewardedVideoIDGeneral { get; set; }

    string Android_RewardedVideoIDDoubler { get; set; }

    string iOS_RewardedVideoIDDoubler { get; set; }
}
