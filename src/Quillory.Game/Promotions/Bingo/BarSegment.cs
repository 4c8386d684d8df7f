/*
 * Lights one step of a progress bar by recolouring its images and two labels; Activate also sets
 * the flag behind IsActive, and nothing here clears it again.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

public sealed class BarSegment : Component
{
    public List<Image> SegmentImages = [];
    public Text? SegmentAmountText;
    public Text? SegmentRewardText;

    private bool isActive;

    public bool IsActive => isActive;

    public void Activate(Color bar, Color text, Color amount)
    {
        foreach (var image in SegmentImages)
            image.color = bar;
        if (SegmentAmountText is not null)
            SegmentAmountText.color = text;
        if (SegmentRewardText is not null)
            SegmentRewardText.color = amount;
        isActive = true;
    }
}
