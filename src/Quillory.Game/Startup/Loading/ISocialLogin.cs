/// <summary>The social login as the loading sequence starts it: the account it reports, and the call that starts it.</summary>
public interface ISocialLogin : IFacebookAccount
{
    /// <summary>Starts the login; <see cref="IFacebookAccount.OnInitComplete"/> is raised once the player is logged in.</summary>
    void Init();
}
