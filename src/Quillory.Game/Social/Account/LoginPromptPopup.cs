using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The popup a guest is invited to log in from every few completed cards, so the winnings are kept with the account.</summary>
public static class LoginPromptPopup
{
    public const string ObjectName = "LoginPromptPopup";

    public static State Build(GameObject popups) => LoginOfferPopup.Build(popups, new LoginOffer(
        ObjectName, "Login Prompt Popup", "Keep your winnings", "Log in to keep your tokens and money\non every device you play on."));
}
