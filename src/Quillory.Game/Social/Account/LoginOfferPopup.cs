using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>What one popup that offers a guest the social login says, and the names it goes by.</summary>
public sealed record LoginOffer(string ObjectName, string TrailName, string Title, string Message);

/// <summary>A popup that offers a guest the social login; its login runs the live account manager's toggle.</summary>
public static class LoginOfferPopup
{
    /// <summary>Adds the popup as a state of the popup machine on <paramref name="popups"/>.</summary>
    public static State Build(GameObject popups, LoginOffer offer)
    {
        ArgumentNullException.ThrowIfNull(popups);
        ArgumentNullException.ThrowIfNull(offer);
        var root = new GameObject(offer.ObjectName, popups);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var card = AccountViews.Card(root, 520);
        AccountViews.Label(card, "Title", AccountViews.Title, 70, 56, offer.Title);
        AccountViews.Label(card, "Message", AccountViews.Message, 170, 110, offer.Message);
        root.AddComponent<StateTransitionEventInfo>(i => i.StateName = offer.TrailName);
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
