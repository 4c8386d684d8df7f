using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The popup shown when the social account a guest logs in with already has a game: continue as that
/// account (the guest's progress stays with the device id) or stay a guest.
/// </summary>
public sealed class AccountFoundPopup : Component
{
    public const string ObjectName = "FacebookAccountFoundPopup";

    public Button? ContinueBtn;

    public Button? StayGuestBtn;

    /// <summary>
    /// Adds the popup as a state of the popup machine on <paramref name="popups"/> (inactive until the
    /// machine changes to it); its buttons act on the live account manager.
    /// </summary>
    public static State Build(GameObject popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        var root = new GameObject(ObjectName, popups);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var card = AccountViews.Card(root, 560);
        AccountViews.Label(card, "Title", "Account found", 36, AccountViews.TitleColour, 70, 56);
        AccountViews.Label(
            card,
            "Message",
            "This account already has a game.\nContinue with it? Your guest progress\nstays on this device.",
            24,
            AccountViews.MessageColour,
            180,
            130);
        var popup = root.AddComponent<AccountFoundPopup>();
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Account Found Popup");
        var state = root.AddComponent<State>();
        popup.ContinueBtn = AccountViews.Button(card, "ContinueBtn", "Continue", AccountViews.Primary, Color.White, 330);
        popup.StayGuestBtn = AccountViews.Button(card, "StayGuestBtn", "Stay a guest", AccountViews.Quiet, AccountViews.MessageColour, 420);
        popup.ContinueBtn.onClick.AddListener(() => FacebookManager.instance?.LoginAndReload());
        popup.StayGuestBtn.onClick.AddListener(() =>
        {
            FacebookManager.instance?.StayGuest();
            state.Exit();
        });
        return state;
    }
}
