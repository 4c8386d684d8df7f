/*
 * Assembles the social pages, popups and link components on objects the caller supplies. Build
 * runs top to bottom in a needed order: the share component and the FAQ popup come first because
 * later builders take them as arguments, then come the four pages, then the rating and
 * price-sharing popups. The popups hang from one holder, whose existing state machine is looked up
 * rather than created here. Components that are not tied to one page go on the services object.
 */
using Quillory.Engine;

/// <summary>What the social pages are built into and wired to.</summary>
public sealed class SocialPagesOptions
{
    public required SceneKit Kit { get; init; }

    public required UiStateMachine Screens { get; init; }

    /// <summary>The popup machine's holder.</summary>
    public required GameObject Popups { get; init; }

    /// <summary>An always-active object of the scene.</summary>
    public required GameObject Services { get; init; }

    public required MainSceneOptions Options { get; init; }

    public State? TermsPage { get; init; }
}

/// <summary>
/// Builds the social side of the main pages: achievements, leaderboard, winners gallery and invite, with the
/// sharing, outbound links and rating prompts they and the rest of the game use.
/// </summary>
public static class SocialPages
{
    public const string FaqAddress = "https://quillory.game/faq";

    /// <summary>
    /// Written in the same section markup as the settings' legal texts, because LegalPage.Build
    /// hands them all to the same text displayer.
    /// </summary>
    public const string FaqText =
        "[HEADER]Are the prizes real?[/HEADER]Yes. Money prizes are paid out once your balance reaches the cash-out threshold."
        + "[HEADER]How do I get more cards?[/HEADER]A new deck is dealt when the countdown on the card screen ends."
        + "[HEADER]What are tokens for?[/HEADER]Tokens rank you on the leaderboard and can be exchanged for money.";

    public static void Build(SocialPagesOptions social)
    {
        ArgumentNullException.ThrowIfNull(social);
        var options = social.Options;
        var kit = social.Kit;
        var screens = social.Screens;
        // Set on the type rather than on the component added next, so the value outlives this call
        // and a second Build overwrites it.
        ShareScript.url = options.StorePage;
        // One instance serves the achievements page, the invite page and the price-sharing popup.
        var share = social.Services.AddComponent<ShareScript>();
        social.Services.AddComponent<OpenStoreURL>(o =>
        {
            o._facebookURL = options.Links.Facebook;
            o._instagramURL = options.Links.Instagram;
            o._twitterURL = options.Links.Twitter;
            o._orlixStoreURL = options.MakerStorePage;
            o.otherGames = options.OtherGames;
        });
        var faq = LegalPage.Build(social.Popups, kit, "FAQ Page", "FAQ", FaqText, FaqAddress);

        AchievementsPage.Build(new AchievementsPageOptions
        {
            Page = screens.Page(MainPages.Achievements),
            Kit = kit,
            Services = social.Services,
            Share = share,
            Terms = social.TermsPage,
            Faq = faq,
            Slider = screens.slider,
            OtherGames = options.OtherGames,
        });
        LeaderboardPage.Build(screens.Page(MainPages.Leaderboard), kit);
        WinnersGalleryPage.Build(screens.Page(MainPages.WinnersGallery), kit, screens, social.Services);
        InvitePage.Build(screens.Page(MainPages.Invite), kit, share);

        var popups = social.Popups.GetComponent<StateMachine>();
        var rating = social.Services.AddComponent<RatingController>(r => r.storeUrl = options.StorePage);
        // The popup's builder needs the controller's Rating callback, so the controller is added
        // first and gets its popup afterwards. The second popup below passes the same callback, so
        // both prompts report to this one controller.
        rating.ratingPopup = RatePopup.Build(social.Popups, kit, "Rating Popup", "That was a great win! Would you rate the game?", rating.Rating);
        social.Services.AddComponent<RateAndReview>(r =>
        {
            r.url = options.StorePage;
            r._stateMachinePopups = popups;
            r._CardPickingScene = screens.Page(MainPages.Cards);
            r._rateAndReviewPopup = RatePopup.Build(social.Popups, kit, "Rate And Review Popup", "You've scratched 350 cards! Would you rate the game?", rating.Rating);
        });
        SharePrice.Build(social.Popups, kit, share)._stateMachinePopups = popups;
    }
}
