using Quillory.Engine;

/// <summary>
/// Plays one card on the scratch screen. The card being played and the play's flags are shared with the card
/// screen, the ad flows and onboarding.
/// </summary>
public sealed class ScratchManager : Component
{
    /// <summary>The card being played; set by the card button or onboarding, cleared after extra cards are asked for.</summary>
    public static Card_new? CurrentCard;

    /// <summary>The card being played is the first-run card.</summary>
    public static bool isOnboarding;

    /// <summary>A card play is under way (false while a minigame runs over it and once the bonus is finished).</summary>
    public static bool playing;

    /// <summary>The super-card marker, cleared at every play start unless the card is a 10000-token card.</summary>
    public static bool supercard;

    public static ScratchManager? instance { get; private set; }
}
