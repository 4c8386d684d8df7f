/*
 * Connects a minigame screen to the controller that launched it. The controller calls Init on the
 * fresh copy, which fills the listed image and text changers from the settings by matching
 * placement names. The screen later reports its end through CollectMiniGameReward, which pays and
 * closes, or QuitMiniGame, which only closes; both pass _miniGameName along.
 */
using Quillory.Engine;

namespace Orlix.Minigames;

/// <summary>The base of every minigame screen: applies the configured pictures and texts and passes collect and quit on.</summary>
public class MiniGame : Component
{
    /// <summary>
    /// The key by which the controller finds the template, its settings, win amount and offer, and
    /// checks which game is being closed.
    /// </summary>
    public string _miniGameName = "";
    public List<ImageChanger> _imagesToChange = [];
    public List<TextChanger> _textsToChange = [];
    public MiniGameController? _miniGamesController;

    public virtual void Init(MiniGameController assignedMiniGameController, GameSetting? miniGameSettings)
    {
        // Stored before the null check, so a game without settings keeps its built-in look but can
        // still pay and quit.
        _miniGamesController = assignedMiniGameController;
        if (miniGameSettings is null)
            return;
        ApplyImages(_imagesToChange, miniGameSettings.images, static (c, s) => c.AssignImage(s), static c => c.getImageIdentifier());
        foreach (var changer in _textsToChange)
        {
            foreach (var text in miniGameSettings.texts)
            {
                if (changer.getTextIdentifer() == text.textPlacement)
                    changer.AssignText(text.textContent);
            }
        }
    }

    /// <summary>Every matching entry is applied in order, so the last one wins.</summary>
    public static void ApplyImages<T>(IEnumerable<T> changers, IEnumerable<ImageInfo> images, Action<T, Quillory.Engine.Rendering.Sprite?> assign, Func<T, string> identifier)
    {
        ArgumentNullException.ThrowIfNull(changers);
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(assign);
        ArgumentNullException.ThrowIfNull(identifier);
        foreach (var changer in changers)
        {
            foreach (var image in images)
            {
                // A match is assigned even when the sprite lookup gives null, so the assign
                // callback must accept null.
                if (identifier(changer) == image.imagePlacement)
                    assign(changer, DownloadImages.GetSpriteByName(image.spriteName));
            }
        }
    }

    public MiniGameController? GetMiniGameController() => _miniGamesController;

    public string GetMiniGameName() => _miniGameName;

    /// <summary>−1 pays the amount the server gave this minigame.</summary>
    public void CollectMiniGameReward(int rewardAmount, string? rewardPlacement = null) =>
        _miniGamesController?.CollectReward(_miniGameName, rewardAmount, rewardPlacement);

    public void QuitMiniGame() => _miniGamesController?.CloseMiniGame(_miniGameName);

    protected override void Start() => transform.localPosition = default;
}
