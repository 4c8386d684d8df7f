using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>The pictures of the cycle's items, each shown found once its chest is open.</summary>
public sealed class WinningIconPanel : Component
{
    public List<Image> itemImages = [];
    public List<Sprite?> itemFoundImages = [];

    /// <summary>Stands in for a found picture the scene gives no sprite for.</summary>
    public Color foundTint = ScenePalette.Gold;

    protected override void Start() => UpdatePanel();

    public void UpdatePanel()
    {
        if (BingoChestController.Instance is not { } controller)
            return;
        foreach (var i in controller.getWinningImageIndexes())
        {
            if (i < 0 || i >= itemImages.Count)
                continue;
            if (i < itemFoundImages.Count && itemFoundImages[i] is { } found)
                itemImages[i].sprite = found;
            else
                itemImages[i].color = foundTint;
        }
    }
}
