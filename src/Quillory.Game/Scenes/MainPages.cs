/// <summary>
/// The five main pages, left to right, in the order the page buttons and swipes move through them.
/// The card screen sits in the middle so either neighbour is one swipe away; the game opens on it. The two
/// pages that need the server (1 and 3) are the ones maintenance blocks, and the invite page is last.
/// </summary>
public static class MainPages
{
    public const string Invite = "Invite";
    public const string Leaderboard = "Leaderboard";
    public const string Cards = "Cards";
    public const string WinnersGallery = "WinnersGallery";
    public const string Achievements = "Achievements";

    public static readonly IReadOnlyList<MainPage> Order =
    [
        new(Achievements, "Achievements", "Goals", "Goals and their token rewards will appear here."),
        new(Leaderboard, "Leaderboard", "Ranks", "This week's top scratchers will appear here."),
        new(Cards, "Scratch cards", "Cards", "Your cards appear here once the deck is dealt."),
        new(WinnersGallery, "Winners gallery", "Winners", "Recent real-money winners will appear here."),
        new(Invite, "Invite friends", "Invite", "Referral codes and friends' rewards will appear here."),
    ];

    public static int IndexOf(string name)
    {
        for (var i = 0; i < Order.Count; i++)
        {
            if (Order[i].Name == name)
                return i;
        }
        return -1;
    }
}

/// <summary>One main page: its object name, its title, its button's caption, and what it shows until its content is built.</summary>
public sealed record MainPage(string Name, string Title, string Button, string Note);
