using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The popup the page slider opens for a guest who asks for the invite page: inviting friends needs a social login.</summary>
public static class InviteLoginPopup
{
    public const string ObjectName = "FBLoginPopup";

    /// <summary>Adds the popup as a state of the popup machine on <paramref name="popups"/>; its login runs the live account manager's toggle.</summary>
    public static State Build(GameObject popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        var root = new GameObject(ObjectName, popups);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var card = AccountViews.Card(root, 520);
        AccountViews.Label(card, "Title", AccountViews.Title, 70, 56, "Log in to invite");
        AccountViews.Label(card, "Message", AccountViews.Message, 170, 110, "Inviting friends needs your account,\nso their rewards reach you.");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Facebook Login Popup");
        var state = root.AddComponent<State>();
        var login = AccountViews.Button(card, "LoginBtn", AccountViews.Social, 310, "Log in");
        var later = AccountViews.Button(card, "LaterBtn", AccountViews.Quiet, 400, "Not now");
        login.onClick.AddListener(() =>
        {
            state.Exit();
            FacebookManager.instance?.FacebookLoginToggle();
        });
        later.onClick.AddListener(state.Exit);
        return state;
    }
}
