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
        AccountViews.Label(card, "Title", AccountViews.Title, 70, 56, "Account found");
        AccountViews.Label(card, "Message", AccountViews.Message, 180, 130,
            "This account already has a game.\nContinue with it? Your guest progress\nstays on this device.");
        var popup = root.AddComponent<AccountFoundPopup>();
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Account Found Popup");
        var state = root.AddComponent<State>();
        popup.ContinueBtn = AccountViews.Button(card, "ContinueBtn", AccountViews.Primary, 330, "Continue");
        popup.StayGuestBtn = AccountViews.Button(card, "StayGuestBtn", AccountViews.Quiet, 420, "Stay a guest");
        popup.ContinueBtn.onClick.AddListener(() => FacebookManager.instance?.LoginAndReload());
        popup.StayGuestBtn.onClick.AddListener(() =>
        {
            FacebookManager.instance?.StayGuest();
            state.Exit();
        });
        return state;
    }
}
