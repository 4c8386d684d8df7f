using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The popup a guest is invited to log in from every few completed cards, so the winnings are kept with the account.</summary>
public static class LoginPromptPopup
{
    public const string ObjectName = "LoginPromptPopup";

    /// <summary>Adds the popup as a state of the popup machine on <paramref name="popups"/>; its login runs the live account manager's toggle.</summary>
    public static State Build(GameObject popups)
    {
        ArgumentNullException.ThrowIfNull(popups);
        var root = new GameObject(ObjectName, popups);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var card = AccountViews.Card(root, 520);
        AccountViews.Label(card, "Title", AccountViews.Title, 70, 56, "Keep your winnings");
        AccountViews.Label(card, "Message", AccountViews.Message, 170, 110, "Log in to keep your tokens and money\non every device you play on.");
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = "Login Prompt Popup");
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
