/// <summary>
/// The loading sequence's view of the account manager. It always speaks to the live manager: after a
/// reload the scene's fresh manager hands over to the one kept from the first load and removes itself.
/// </summary>
public sealed class LiveSocialLogin : ISocialLogin
{
    public bool usedGuestLogin => FacebookManager.usedGuestLogin;

    public string FBid => FacebookManager.FBid;

    public string Token => FacebookManager.Account.Token;

    public Notification OnInitComplete => FacebookManager.OnInitComplete;

    public void Init()
    {
        if (FacebookManager.instance is { } manager)
            manager.Init();
        else
            FacebookManager.Log("Failed to Initialize the Facebook SDK");
    }
}
