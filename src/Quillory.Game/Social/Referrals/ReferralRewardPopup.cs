using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Tells the player that friends redeemed their referral code; the rewards are in the wallet by the time it shows.</summary>
public static class ReferralRewardPopup
{
    public const string ObjectName = "ReferralRewardPopup";

    /// <summary>
    /// Adds the popup as a state of the popup machine on <paramref name="popups"/> (inactive until the machine
    /// changes to it); set the result as <see cref="NewReferralsCheck._claimReferal"/>.
    /// </summary>
    public static State Build(GameObject popups, SceneKit kit)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(kit);
        const float width = 440f;
        var root = SceneKit.Fill(popups, ObjectName).gameObject;
        root.SetActive(false);
        SceneKit.Shape(root, "Dim", 0f, 0f, 540f, 960f, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", 50f, 290f, width, 380f, ScenePalette.Panel, 28f);
        var icon = SceneKit.Shape(panel, "Icon", width / 2f - 40f, 26f, 80f, 80f, Color.White);
        icon.preserveAspect = true;
        icon.gameObject.AddComponent<SetImageFromBundles>(s => s._bundleSpriteName = "star");
        kit.Label(panel, "Title", "Your code paid off!", 0f, 118f, width, 44f, 32f, ScenePalette.Gold, isBold: true);
        var note = kit.Label(panel, "Note", "Friends joined with your referral code. Their rewards are already in your wallet.", 40f, 170f, width - 80f, 80f, 22f, ScenePalette.Muted);
        note.wordWrap = true;
        var collect = kit.Button(panel, "Great", "Great!", 80f, 282f, width - 160f, 64f, ScenePalette.Gold, ScenePalette.Night, 24f);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Referral Reward Popup");
        var state = root.AddComponent<State>();
        collect.onClick.AddListener(state.Exit);
        return state;
    }
}
