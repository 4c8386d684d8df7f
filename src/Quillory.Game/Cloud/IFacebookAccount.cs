/// <summary>
/// What the cloud client needs from the player's social login: whether the player is a guest, the
/// player id, the social access token, and the moment the login is complete.
/// </summary>
public interface IFacebookAccount
{
    bool usedGuestLogin { get; }

    /// <summary>The device id for a guest, the social user id otherwise.</summary>
    string FBid { get; }

    /// <summary>The current social access token.</summary>
    string Token { get; }

    /// <summary>Raised when the login is complete.</summary>
    Notification OnInitComplete { get; }
}
