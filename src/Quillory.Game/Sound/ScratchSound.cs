using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Holds the scratch loop at a level that follows how fast the player rubs either cover.</summary>
public sealed class ScratchSound : Component
{
    /// <summary>A stroke this fast (canvas units a second) or faster plays the loop at full level.</summary>
    public const float FullSpeed = 1400f;

    public List<ScratchCardManager> covers = [];

    protected override void LateUpdate()
    {
        var speed = 0f;
        foreach (var cover in covers)
            speed = MathF.Max(speed, cover.strokeSpeed);
        SoundsController.instance?.SetScratchLevel(speed / FullSpeed);
    }

    protected override void OnDisable() => SoundsController.instance?.SetScratchLevel(0f);
}
