using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>One line of the leaderboard: rank, picture, name and tokens of one player.</summary>
public sealed class LeaderboardUsersUI : Component
{
    /// <summary>Addresses this short or shorter are no picture.</summary>
    public const int MinPictureUrlLength = 12;

    public LeaderBoardUser? user;

    public bool userSet;

    public WebPicture? userPhoto;

    public Text? userName;

    public Text? userCoins;

    public Text? userRank;

    public bool imageLoaded;

    // A reused line asks for its picture again: the player in it may be another one now.
    protected override void OnEnable()
    {
        userSet = false;
        imageLoaded = false;
    }

    public void SetUser(LeaderBoardUser entry, int rank)
    {
        ArgumentNullException.ThrowIfNull(entry);
        user = entry;
        if (userName is not null)
            userName.text = entry.name;
        if (userCoins is not null)
            userCoins.text = entry.tokens.ToString("N0", CultureInfo.CurrentCulture);
        if (userRank is not null)
            userRank.text = entry.tokens <= 0 ? "N/A" : rank.ToString(CultureInfo.InvariantCulture);
        userSet = true;
        imageLoaded = false;
        userPhoto?.Show(entry.name, "");
    }

    /// <summary>Fetches the picture once the line is in view and has an address worth asking for.</summary>
    public void CheckPhoto(Rect view)
    {
        if (imageLoaded || !userSet || user is null || user.profileURL.Length <= MinPictureUrlLength)
            return;
        if (!gameObject.activeInHierarchy || GetComponent<RectTransform>() is not { } rect || !rect.worldRect.Overlaps(view))
            return;
        imageLoaded = true;
        userPhoto?.Show(user.name, user.profileURL);
    }
}
