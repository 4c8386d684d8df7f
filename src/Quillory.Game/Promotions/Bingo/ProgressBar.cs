using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The found items' bar: one segment per reward tier, lit as items are found and never put out.</summary>
public sealed class ProgressBar : Component
{
    public List<BarSegment> barSegments = [];
    public Color barActiveColor = ScenePalette.Gold;
    public Color barTextActiveColor = ScenePalette.Night;
    public Color amountsActiveColor = ScenePalette.Gold;

    public void UpdateIndicators(int itemCount)
    {
        for (var i = 0; i < Math.Min(itemCount, barSegments.Count); i++)
        {
            if (!barSegments[i].IsActive)
                barSegments[i].Activate(barActiveColor, barTextActiveColor, amountsActiveColor);
        }
    }
}
