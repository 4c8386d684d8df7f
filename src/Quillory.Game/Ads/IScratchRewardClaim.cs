/// <summary>The scratch play's claim of the card's reward, as the ad flows need it.</summary>
public interface IScratchRewardClaim
{
    /// <summary>Claims the card's reward, doubled when <paramref name="shouldDoubleReward"/>.</summary>
    void FinishedBtn(bool shouldDoubleReward);
}
