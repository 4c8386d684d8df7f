using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The popup the page slider opens for a guest who asks for the invite page: inviting friends needs a social login.</summary>
public static class InviteLoginPopup
{
    public const string ObjectName = "FBLoginPopup";

    public static State Build(GameObject popups) => LoginOfferPopup.Build(popups, new LoginOffer(
        ObjectName, "Facebook Login Popup", "Log in to invite", "Inviting friends needs your account,\nso their rewards reach you."));
}
