/*
 * Fills the summary labels from the manager's player state each time SetUp runs, so the figures
 * are as fresh as the last call; Close leads back to the scratch page.
 */
using System.Globalization;
using Quillory.Engine.UI;

/// <summary>The player's event in numbers: bunnies spotted, golden eggs, eggs collected, grass cut and days played.</summary>
public sealed class EasterSummaryPage : EasterPage
{
    public Text? _bunniesSpottedText;
    public Text? _goldenEggsFoundText;
    public Text? _eggsCollectedText;
    public Text? _grassCutText;
    public Image? _profilePicHolder;
    public Text? _daysPlayedText;

    public override void SetUp()
    {
        if (_easterEventManager is not { } manager)
            return;
        var state = manager.PlayerState;
        Write(_bunniesSpottedText, state.losingIcons.ToString("N0", CultureInfo.InvariantCulture));
        // The state holds a flag and not a count, so this reads 1 at the most.
        Write(_goldenEggsFoundText, state.wonGoldenEgg ? "1" : "0");
        Write(_eggsCollectedText, state.overallEggs.ToString("N0", CultureInfo.InvariantCulture));
        Write(_grassCutText, state.cardsScratched.ToString("N0", CultureInfo.InvariantCulture));
        // Only exactly 1 takes the singular: 0 gives "0 Days Played".
        Write(_daysPlayedText, state.daysPlayed == 1 ? "1 Day Played" : string.Format(CultureInfo.InvariantCulture, "{0} Days Played", state.daysPlayed));
        if (_profilePicHolder is not null)
        {
            // Without an AWS instance or its _fbManager the player counts as a guest and gets no
            // picture.
            var guest = AWS.Instance?._fbManager?.usedGuestLogin ?? true;
            _profilePicHolder.sprite = guest ? null : FacebookManager.ProfileSprite;
            _profilePicHolder.gameObject.SetActive(_profilePicHolder.sprite is not null);
        }
    }

    public void Close() => _easterEventManager?.ChangeEasterPage(EasterEventManager.EasterStates.ScratchPage);

    /// <summary>
    /// Skips a label that was not assigned, so a layout may leave figures out.
    /// </summary>
    private static void Write(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }
}
