/*
 * Each time the button is enabled, SetButton picks one of three outcomes: an advent calendar ready
 * to open, bingo chests ready to open, or a disabled button with the remaining cards in its texts.
 * The counts come from CardsPlayedToday and the two promotion controllers, and Enable applies the
 * look. Nothing here watches the card count, so a change shows only when SetButton runs again. A
 * bingo reset hides the whole object through Hide.
 */
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// The launch button of a calendar promotion on the card page: enabled once the day's cards are played, with a
/// notice while there is something to open; otherwise it says how many cards are still to play.
/// </summary>
public sealed class OpenCalendarButton : Component
{
    public const string PlayMoreFormat = "Play {0} more cards";
    public const string AdventNotEnoughFormat = "Play {0} more cards to reveal today's prize in your advent calendar!";
    public const string BingoNotEnoughFormat = "Play {0} more cards to unlock today's chest!";
    /// <summary>
    /// The formats are parsed once and reused by SetButton; each takes a single argument, the
    /// remaining cards.
    /// </summary>
    private static readonly System.Text.CompositeFormat PlayMore = System.Text.CompositeFormat.Parse(PlayMoreFormat);
    private static readonly System.Text.CompositeFormat AdventNotEnough = System.Text.CompositeFormat.Parse(AdventNotEnoughFormat);
    private static readonly System.Text.CompositeFormat BingoNotEnough = System.Text.CompositeFormat.Parse(BingoNotEnoughFormat);

    public Image? OpenButton;
    public GameObject? PlayMoreCardsContainer;
    public Text? PlayMoreCardsText;
    public GameObject? NotificationIcon;
    public Sprite? DisabledButtonIcon;
    public Sprite? EnabledButtonIcon;
    public Text? NotEnoughCardsPopupText;
    public promotype PromoType;

    /// <summary>Tints standing in for the two icons when the scene gives no sprites.</summary>
    public Color enabledTint = Color.White;
    public Color disabledTint = new(0.5f, 0.5f, 0.55f);

    protected override void OnEnable() => SetButton();

    /// <summary>
    /// Subscribes only if the bingo controller exists by now; OnDestroy takes the same handler off
    /// again.
    /// </summary>
    protected override void Start() => BingoChestController.Instance?.resetRequired.Add(Hide);

    protected override void OnDestroy() => BingoChestController.Instance?.resetRequired.Remove(Hide);

    public void SetButton()
    {
        // Without PromoInfo the requirement counts as 0, so the calendar opens with no cards
        // played.
        if (PromoType == promotype.advent && CardsPlayedToday.Count >= (CalendarController.PromoInfo?.requiredToPlay ?? 0))
        {
            DebugDev.Log("CAN PLAY ADVENT");
            Enable(true);
            // Without a controller this is the default date in year 1, which lies outside the
            // season, so no notice is shown.
            var server = CalendarController.Instance?.ServerDate ?? default;
            var opened = CalendarController.Instance?.mostRecentCalendarState?.promoState.advent.doorsOpened ?? 0;
            // One door per day of the month: on 5 December with 4 doors opened the notice shows,
            // with 5 it does not.
            NotificationIcon?.SetActive(opened < server.Day && PromoDates.InAdventSeason(server));
            return;
        }
        if (PromoType == promotype.bingoChests && BingoChestController.Instance is { } chests && chests.hasPlayedEnoughCards())
        {
            Enable(true);
            NotificationIcon?.SetActive(chests.hasUnclaimedChests());
            return;
        }
        // An advent button gets here only with too few cards, so its remainder is at least 1: 10
        // required and 7 played leave 3. Bingo takes its own controller's number, or 0 when there
        // is no controller.
        Enable(false);
        var remaining = PromoType == promotype.bingoChests
            ? BingoChestController.Instance?.getRemainingCards() ?? 0
            : (CalendarController.PromoInfo?.requiredToPlay ?? 0) - CardsPlayedToday.Count;
        if (PlayMoreCardsText is not null)
            PlayMoreCardsText.text = string.Format(CultureInfo.InvariantCulture, PlayMore, remaining);
        if (NotEnoughCardsPopupText is not null)
            NotEnoughCardsPopupText.text = string.Format(CultureInfo.InvariantCulture, PromoType == promotype.bingoChests ? BingoNotEnough : AdventNotEnough, remaining);
        NotificationIcon?.SetActive(false);
    }

    private void Enable(bool enabled)
    {
        if (OpenButton is not null)
        {
            // A missing sprite leaves the current picture in place; the tint is set either way, so
            // the two states still differ.
            var icon = enabled ? EnabledButtonIcon : DisabledButtonIcon;
            if (icon is not null)
                OpenButton.sprite = icon;
            OpenButton.color = enabled ? enabledTint : disabledTint;
        }
        PlayMoreCardsContainer?.SetActive(!enabled);
    }

    /// <summary>
    /// Deactivating the object means the next activation runs OnEnable, and with it SetButton.
    /// </summary>
    private void Hide() => gameObject.SetActive(false);
}
