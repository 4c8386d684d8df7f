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
        SceneKit.Shape(root, "Dim", Frame.Screen, ScenePalette.Dim, raycast: true);
        var panel = SceneKit.Panel(root, "Panel", new Frame(50f, 290f, width, 380f), ScenePalette.Panel, 28f);
        SceneKit.Picture(panel, "Icon", new Frame(width / 2f - 40f, 26f, 80f, 80f), "star");
        kit.Label(panel, "Title", new Frame(0f, 118f, width, 44f), new TextStyle { Size = 32f, Colour = ScenePalette.Gold, Bold = true }, "Your code paid off!");
        kit.Label(panel, "Note", new Frame(40f, 170f, width - 80f, 80f), new TextStyle { Size = 22f, Colour = ScenePalette.Muted },
            "Friends joined with your referral code. Their rewards are already in your wallet.");
        var collect = kit.Button(panel, "Great", new Frame(80f, 282f, width - 160f, 64f), ButtonStyle.Primary with { TextSize = 24f }, "Great!");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Referral Reward Popup");
        var state = root.AddComponent<State>();
        collect.onClick.AddListener(state.Exit);
        return state;
    }
}
