/*
 * Turns one chest's result and the cycle's flags into a look and a press action. InitButton works
 * out the state and reward, stores them in fields and calls Show, which draws the icon, number and
 * video badge and binds the button. A press passes this button to BingoChestController, and the
 * look here changes only when InitButton runs again. For an open chest Show hands over to
 * ShowContents, and both draw through Paint.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>One bingo chest: locked, free to open, opened with a video, or open showing what it held.</summary>
public sealed class ChestButton : Component
{
    public Sprite? LockedChest;
    public Sprite? UnlockedChest;
    public Image? Icon;
    public GameObject? watchAdIcon;
    public GameObject? NumberIcon;
    public Button? ButtonComponent;

    /// <summary>What an open chest held, as text under its picture.</summary>
    public Text? RewardText;

    /// <summary>Tints standing in for the chest sprites when the scene gives none.</summary>
    public Color lockedTint = new(0.45f, 0.4f, 0.55f);
    public Color closedTint = ScenePalette.DeepGold;

    public int chestNumber;
    public int rewardAmount;
    public ChestButtonState buttonState;
    public ChestReward rewardType;

    /// <summary>
    /// Set once listeners were bound in a state other than Locked; Show reads it to decide whether
    /// a locked daily chest still needs its listeners cleared.
    /// </summary>
    private bool _isInitialised;
    private bool _isUnlimitedConfig;
    private bool _canOpenFreeChest;
    private bool _canOpenRewardedChest;

    public void InitButton(AdventResult result, int number, BingoChestsReturnObject state, int daysSinceStart)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(state);
        var cycle = state.promoState.bingochests;
        _isUnlimitedConfig = cycle.isNewConfig;
        _canOpenFreeChest = cycle.currentPromo.canOpenFreeChest;
        _canOpenRewardedChest = cycle.currentPromo.canOpenChestsWithRV;
        // A daily chest already showing its claimed reward stops here, keeping its fields and
        // picture; free-chest mode goes on and redraws.
        if (!_isUnlimitedConfig && buttonState == ChestButtonState.Unlocked && result.isClaimed)
            return;
        // Zero or a negative number keeps the chestNumber already set.
        if (number > 0)
            chestNumber = number;
        buttonState = StateOf(result.isClaimed, chestNumber, _isUnlimitedConfig, _canOpenFreeChest, _canOpenRewardedChest, daysSinceStart + 1);
        // The item test comes first, so it wins over tokens and money; a result matching none of
        // them becomes nothing.
        rewardType = result.type == "item" ? ChestReward.winningicon
            : result.IsTokens ? ChestReward.tokens
            : result.IsMoney ? ChestReward.money
            : ChestReward.nothing;
        rewardAmount = rewardType is ChestReward.tokens or ChestReward.money ? result.amount : 0;
        Show();
    }

    /// <param name="today">The cycle's day number (1 on its first day).</param>
    public static ChestButtonState StateOf(bool claimed, int number, bool freeChestMode, bool canOpenFree, bool canOpenWithVideo, int today)
    {
        if (claimed)
            return ChestButtonState.Unlocked;
        // Number and day play no part in this mode, so all unclaimed chests share one state, and a
        // free opening takes precedence over a video.
        if (freeChestMode)
            return canOpenFree ? ChestButtonState.CurrentDay : canOpenWithVideo ? ChestButtonState.PreviousDay : ChestButtonState.Locked;
        // With daysSinceStart 2, today is 3: unclaimed chest 2 is PreviousDay and needs a video,
        // chest 3 is CurrentDay, and chest 4 is Locked.
        return number < today ? ChestButtonState.PreviousDay : number == today ? ChestButtonState.CurrentDay : ChestButtonState.Locked;
    }

    private void Show()
    {
        var controller = BingoChestController.Instance;
        NumberIcon?.SetActive(buttonState == ChestButtonState.Locked && !_isUnlimitedConfig);
        watchAdIcon?.SetActive(buttonState == ChestButtonState.PreviousDay);
        if (ButtonComponent is { } button)
        {
            button.interactable = buttonState is ChestButtonState.CurrentDay or ChestButtonState.PreviousDay;
            // Daily mode keeps the first action bound; free-chest mode binds again at every preparation, as the chest's state can change.
            if (_isUnlimitedConfig || !_isInitialised || buttonState != ChestButtonState.Locked)
            {
                // Clearing first keeps repeated preparations from stacking listeners, which would
                // send several claims for one press. Locked and Unlocked chests get no new
                // listener.
                button.onClick.RemoveAllListeners();
                if (buttonState == ChestButtonState.CurrentDay)
                    button.onClick.AddListener(() => BingoChestController.Instance?.ClaimFromPress(this));
                else if (buttonState == ChestButtonState.PreviousDay)
                    button.onClick.AddListener(() => BingoChestController.Instance?.ClaimWithVideo(this));
                _isInitialised = buttonState != ChestButtonState.Locked;
            }
        }
        // Blanked before the state is drawn, so an amount from an earlier preparation can't
        // linger; only ShowContents fills it again.
        if (RewardText is not null)
            RewardText.text = "";
        // Paint uses Icon without a null check and relies on this return.
        if (Icon is null)
            return;
        switch (buttonState)
        {
            case ChestButtonState.Locked:
                Paint(LockedChest, lockedTint);
                break;
            case ChestButtonState.CurrentDay or ChestButtonState.PreviousDay:
                Paint(UnlockedChest, closedTint);
                break;
            default:
                ShowContents(controller);
                break;
        }
    }

    private void ShowContents(BingoChestController? controller)
    {
        switch (rewardType)
        {
            case ChestReward.nothing:
                Paint(controller?.getLosingSprite(chestNumber), ScenePalette.Quiet);
                break;
            case ChestReward.winningicon:
                Paint(controller?.getWinningSprite(chestNumber), ScenePalette.Gold);
                if (RewardText is not null)
                    RewardText.text = "ITEM";
                break;
            // An amount of 2500 reads "+2,500" here, while the money case below puts the currency
            // symbol before an ungrouped 2500.
            case ChestReward.tokens:
                Paint(controller?.getTokenSprite(), ScenePalette.Sprite);
                if (RewardText is not null)
                    RewardText.text = "+" + rewardAmount.ToString("N0", CultureInfo.InvariantCulture);
                break;
            default:
                Paint(CurrencyController.instance?.getCurrencyIcon(), ScenePalette.Sprite);
                if (RewardText is not null)
                    RewardText.text = (CurrencyController.instance?.getCurrencySymbol() ?? "") + rewardAmount.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }

    private void Paint(Sprite? sprite, Color tint)
    {
        // A null sprite is assigned too, which clears the previous picture and leaves the tint to
        // tell the states apart.
        Icon!.sprite = sprite;
        Icon.color = sprite is null ? tint : ScenePalette.Sprite;
    }
}
