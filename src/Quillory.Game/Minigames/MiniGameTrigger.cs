/*
 * Ties one button to one minigame. Init takes the game to load and the button's look from the
 * settings. CallGetFunction queues this trigger with the controller, whose answer comes back
 * through returnGetFunction and shows or hides the button; a press goes to LaunchMiniGame. Until
 * Init has set the controller, asking and launching do nothing.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>An on-screen button that launches a minigame once the server says it may be offered.</summary>
public class MiniGameTrigger : Component
{
    public string _triggerName = "";
    public Image? _triggerImage;
    public Button? _triggerButton;
    public Rotation? _rotatorScript;
    public bool _hasRotation = true;
    public MiniGameController? _assignedMiniGameController;

    /// <summary>
    /// The controller pairs answers with waiting triggers by this name, so a change while a request
    /// is out would break the match.
    /// </summary>
    public string MiniGameLoadName { get; set; } = "";

    public string GetTriggerName() => _triggerName;

    public virtual void Init(MiniGameController assignedMiniGameController, Trigger triggerSettings)
    {
        ArgumentNullException.ThrowIfNull(triggerSettings);
        if (_hasRotation && _rotatorScript is not null)
            _rotatorScript.enabled = triggerSettings.canRotate;
        MiniGameLoadName = triggerSettings.minigameToLoad;
        // An empty name or a sprite that is not found leaves the current picture.
        if (!string.IsNullOrEmpty(triggerSettings.spriteName) && _triggerImage is not null
            && DownloadImages.GetSpriteByName(triggerSettings.spriteName) is { } sprite)
            _triggerImage.sprite = sprite;
        if (_triggerButton is not null)
        {
            // Settings that come again (a reload of them) must not add a second launch per press.
            _triggerButton.onClick.RemoveListener(LaunchMiniGame);
            _triggerButton.onClick.AddListener(LaunchMiniGame);
            _triggerButton.transform.localScale = new Vector3(triggerSettings.buttonScale);
        }
        _assignedMiniGameController = assignedMiniGameController;
    }

    public virtual void CallGetFunction() => _assignedMiniGameController?.GetMiniGameInstanceInfo(this);

    /// <summary>
    /// The controller skips this call when its request failed, so the button then stays as it was.
    /// </summary>
    public virtual void returnGetFunction(bool canShow) => _triggerButton?.gameObject.SetActive(canShow);

    public virtual void LaunchMiniGame() => _assignedMiniGameController?.LaunchMiniGame(MiniGameLoadName);
}
