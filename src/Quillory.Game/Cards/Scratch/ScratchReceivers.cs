using Quillory.Engine.Hosting;

/// <summary>
/// Hooks through which the scratch play reaches components that may not be in the scene (the rating prompt,
/// onboarding). Each owner sets its hook when it is created and clears it when destroyed; an empty hook
/// means the play goes on without that component.
/// </summary>
public static class ScratchReceivers
{
    private static readonly WorldLocal<Action?> ArmRatingPopupSlot = new();
    /// <summary>Arms the rating prompt after a win (the rating controller's showRatingPopup = true).</summary>
    public static Action? ArmRatingPopup { get => ArmRatingPopupSlot.Value; set => ArmRatingPopupSlot.Value = value; }

    private static readonly WorldLocal<Action?> ShouldShowRatingPopupSlot = new();
    /// <summary>The rating controller's ShouldShowPopup: asked once the player is back on the card screen.</summary>
    public static Action? ShouldShowRatingPopup { get => ShouldShowRatingPopupSlot.Value; set => ShouldShowRatingPopupSlot.Value = value; }

    private static readonly WorldLocal<Action<Action>?> ShowTokenGainPopupSlot = new();
    /// <summary>Onboarding's ShowTokenGainPopup: shows its own token popup and runs the continuation when closed.</summary>
    public static Action<Action>? ShowTokenGainPopup { get => ShowTokenGainPopupSlot.Value; set => ShowTokenGainPopupSlot.Value = value; }
}
