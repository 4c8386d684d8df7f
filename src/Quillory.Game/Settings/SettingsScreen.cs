/*
 * Holds the settings' addresses and legal texts, and the component that lays out the settings
 * screen and answers its clicks. The static Build adds the component to the page and the controls
 * to the panel, keeping references only to what must be redrawn later: the consent toggle and the
 * account caption. Toggles read and write through SettingsManager, while consent and login go to
 * live controllers looked up at click time. Legal buttons prefer an in-game page and fall back to
 * the browser.
 */
using Orlix;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Addresses the settings screen opens in the browser; the social pages are the maker's own.</summary>
public sealed record SettingsLinks
{
    public string PrivacyPolicy { get; init; } = "https://quillory.game/privacy";

    public string Terms { get; init; } = "https://quillory.game/terms";

    public string Facebook { get; init; } = "https://www.facebook.com/quillorygame";

    public string Instagram { get; init; } = "https://www.instagram.com/quillorygame";

    public string Twitter { get; init; } = "https://twitter.com/quillorygame";

    /// <summary>The legal line under the settings; {0} is the current year and a written "\n" breaks the line.</summary>
    public string Disclaimer { get; init; } = "© {0} Quillory. Prizes are paid as the <link=\"id_1\">terms</link> describe.\\nNo purchase is needed to play. <link=\"id_2\">Privacy</link>";

    /// <summary>The privacy page's text: sections of "[HEADER]title[/HEADER]" and their body.</summary>
    public string PrivacyText { get; init; } =
        "[HEADER]What we keep[/HEADER]Your player id, your balances and the cards you played, so your game is the same on every start."
        + "[HEADER]What we share[/HEADER]Nothing that names you. Ads are personalised only when you agree."
        + "[HEADER]Your choices[/HEADER]Ad consent can be changed in the settings at any time.";

    /// <summary>
    /// Uses the same section markup as the privacy text.
    /// </summary>
    public string TermsText { get; init; } =
        "[HEADER]Playing[/HEADER]Cards are free to play. Every outcome is decided by the server when the card is dealt."
        + "[HEADER]Prizes[/HEADER]Money prizes are paid through a cash-out request once the balance reaches its threshold."
        + "[HEADER]Fair play[/HEADER]Accounts that cheat are closed and their balances lost.";
}

/// <summary>
/// The settings screen: sounds and vibrations (local preferences), ad consent and the social account (shown
/// as they are, changed through their own flows), the legal pages and the maker's social pages.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>
    /// Assigned by Build, so that the consent answer, which arrives later through a callback, can
    /// find the control to redraw.
    /// </summary>
    public SettingsToggle? _AdConsentToggle;

    /// <summary>The account button's caption: log in for a guest, log out otherwise.</summary>
    public Text? _accountCaption;

    public SettingsLinks links = new();

    /// <summary>The in-game long text pages; without one, its button opens the page online.</summary>
    public State? privacyPage;

    /// <summary>
    /// Both pages may be assigned after Build, since the handlers read these fields at each click.
    /// </summary>
    public State? termsPage;

    private static readonly TextStyle RowLabel = new() { Size = 24f, Align = HorizontalAlignment.Left };
    /// <summary>
    /// Dark text for the ON label, which lies on the toggle's gold face; the OFF label swaps in the
    /// light ink colour for its darker face.
    /// </summary>
    private static readonly TextStyle Toggle = new() { Size = 18f, Colour = ScenePalette.Night, Bold = true };
    private static readonly ButtonStyle Link = ButtonStyle.Secondary with { TextSize = 18f };

    /// <summary>
    /// The caption is read again on each enable, so a login made while the screen was closed shows
    /// when it next opens.
    /// </summary>
    protected override void OnEnable() => ShowAccount();

    /// <summary>Asks for ad consent again; the answer shows on the consent toggle.</summary>
    public void AdConsentPopUp()
    {
        if (AdController.Instance is not { } ads)
        {
            DebugDev.LogError("No ad controller to ask for consent with", this);
            return;
        }
        // The toggle is redrawn only when the player answers. Show also stores the value in the
        // toggle, so the picture and its state stay in step.
        ads.ShowGDPRPopup(consented => _AdConsentToggle?.Show(consented));
    }

    /// <summary>
    /// Passes the click on to the account manager; the caption is not touched here.
    /// </summary>
    public void FacebookLoginToggle()
    {
        if (FacebookManager.instance is not { } account)
        {
            DebugDev.LogError("No account manager to log in with", this);
            return;
        }
        account.FacebookLoginToggle();
    }

    public void PrivacyPolicy() => Application.OpenURL(links.PrivacyPolicy);

    public void Terms() => Application.OpenURL(links.Terms);

    public void ShowPrivacy()
    {
        if (privacyPage is null)
            PrivacyPolicy();
        else
            privacyPage.ChangeToThisState();
    }

    public void ShowTerms()
    {
        if (termsPage is null)
            Terms();
        else
            termsPage.ChangeToThisState();
    }

    // The social pages pay their achievement the first time, from here as from the achievements page.
    public void OpenFB()
    {
        // The claim is sent on every click, as nothing here remembers an earlier one, and it does
        // not wait to learn whether the page opened.
        Application.OpenURL(links.Facebook);
        AchievementsSceneManager.instance?.ClaimAchievement("Like On Facebook");
    }

    public void OpenInstagram()
    {
        Application.OpenURL(links.Instagram);
        AchievementsSceneManager.instance?.ClaimAchievement("Follow On Instagram");
    }

    public void OpenTwitter()
    {
        Application.OpenURL(links.Twitter);
        // The achievement names are plain strings with uneven capitals ("Follow On Instagram" but
        // "Follow on Twitter"), so keep them letter for letter.
        AchievementsSceneManager.instance?.ClaimAchievement("Follow on Twitter");
    }

    private void ShowAccount()
    {
        // Build assigns the caption only after adding the component, so an enable in between finds
        // it null.
        if (_accountCaption is not null)
            _accountCaption.text = FacebookManager.usedGuestLogin ? "Log in" : "Log out";
    }

    /// <summary>Lays the screen out on the settings page's panel (of the given size) and returns its component.</summary>
    public static SettingsScreen Build(GameObject page, GameObject panel, SceneKit kit, Vector2 size, SettingsLinks links)
    {
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(kit);
        var screen = page.AddComponent<SettingsScreen>(s => s.links = links);
        // Leaves a margin of 40 on each side: a panel 480 wide gives rows of 400.
        var rowWidth = size.X - 80f;
        // The toggle rows step down by 54 (108, 162, 216, 270), so a new row means moving
        // everything below it.
        AddToggle(panel, kit, "Sounds", "Sounds", 108f, rowWidth, SettingsManager.Setting.Sounds, t => t.Click());
        AddToggle(panel, kit, "Vibrations", "Vibrations", 162f, rowWidth, SettingsManager.Setting.Vibrations, t => t.Click());
        screen._AdConsentToggle = AddToggle(panel, kit, "Ad Consent", "Personalised ads", 216f, rowWidth, SettingsManager.Setting.AdConsent,
            t =>
            {
                // For consent, Click changes nothing: UpdateSetting gives back the consent already
                // held, and the toggle shows that. Only then is the player asked, and the answer
                // redraws the toggle.
                t.Click();
                screen.AdConsentPopUp();
            });
        AddToggle(panel, kit, "Notifications", "Daily reminders", 270f, rowWidth, SettingsManager.Setting.Notifications, t => t.Click());

        kit.Label(panel, "Account Label", new Frame(40f, 330f, rowWidth - 180f, 56f), RowLabel, "Account");
        var account = kit.Button(panel, "Account Button", new Frame(40f + rowWidth - 160f, 334f, 160f, 48f), ButtonStyle.Primary with { TextSize = 18f }, "Log in");
        // Takes the text the button made for its own caption; "Log in" stands there until
        // ShowAccount replaces it.
        screen._accountCaption = account.GetComponentInChildren<Text>();
        BouncyBtn.On(account)._onClick.AddListener(screen.FacebookLoginToggle);

        // Two buttons and one gap of 16 fill the row: with rows of 400, each is 192 wide. The
        // social buttons below do the same with three buttons and two gaps, hence the 32.
        var half = (rowWidth - 16f) / 2f;
        LinkButton(panel, kit, "Privacy Button", new Frame(40f, 420f, half, 48f), "Privacy policy", screen.ShowPrivacy);
        LinkButton(panel, kit, "Terms Button", new Frame(40f + half + 16f, 420f, half, 48f), "Terms of use", screen.ShowTerms);
        var third = (rowWidth - 32f) / 3f;
        LinkButton(panel, kit, "Facebook Button", new Frame(40f, 490f, third, 48f), "Facebook", screen.OpenFB);
        LinkButton(panel, kit, "Instagram Button", new Frame(40f + third + 16f, 490f, third, 48f), "Instagram", screen.OpenInstagram);
        LinkButton(panel, kit, "Twitter Button", new Frame(40f + 2f * (third + 16f), 490f, third, 48f), "Twitter", screen.OpenTwitter);

        var small = new TextStyle { Size = 15f, Colour = ScenePalette.Muted, Align = HorizontalAlignment.Left };
        // The version and the game id share one line. The 90 given to the version is also the id's
        // offset and is taken off its width, so the three must change together.
        kit.Label(panel, "Version", new Frame(40f, 552f, 90f, 22f), small).gameObject.AddComponent<displayAppVersion>();
        // A player id is 32 characters or more: one line that shrinks to fit, not lines running into the disclaimer.
        kit.Label(panel, "Game Id", new Frame(40f + 90f, 552f, rowWidth - 90f, 22f),
                small with { Align = HorizontalAlignment.Right, Wrap = false, AutoSize = new FontRange(9f, 15f) })
            .gameObject.AddComponent<displayGameID>();
        kit.Label(panel, "Disclaimer", new Frame(40f, 578f, rowWidth, 40f), small with { Align = HorizontalAlignment.Center })
            .gameObject.AddComponent<Disclaimer>(d => d.template = links.Disclaimer);
        // Found by the name given to the label just above; renaming one without the other makes
        // this lookup fail.
        var disclaimer = panel.Find("Disclaimer")!;
        // Needed for the link tags in the disclaimer to act as markup instead of being drawn as
        // characters.
        disclaimer.GetComponent<Text>()!.richText = true;
        disclaimer.AddComponent<MyTextMeshLinkHandler>(h =>
        {
            // Links in the disclaimer use the same handlers as the buttons, so they too open the
            // in-game page when there is one.
            h.openTerms = screen.ShowTerms;
            h.openPrivacy = screen.ShowPrivacy;
        });
        return screen;
    }

    private static void LinkButton(GameObject panel, SceneKit kit, string name, Frame frame, string caption, Action open) =>
        BouncyBtn.On(kit.Button(panel, name, frame, Link, caption))._onClick.AddListener(open);

    /// <summary>
    /// Adds one row, label on the left and button on the right, and returns the toggle. The click
    /// action is passed in because the consent row must do more than flip its value; it receives
    /// the toggle, which does not exist yet when the caller writes the action.
    /// </summary>
    private static SettingsToggle AddToggle(GameObject panel, SceneKit kit, string name, string caption, float y, float rowWidth,
        SettingsManager.Setting setting, Action<SettingsToggle> click)
    {
        kit.Label(panel, name + " Label", new Frame(40f, y, rowWidth - 140f, 56f), RowLabel, caption);
        // The button's own caption is empty because two labels of its full size lie on top of each
        // other, and Show keeps just one of them active.
        var button = kit.Button(panel, name + " Toggle", new Frame(40f + rowWidth - 110f, y + 6f, 110f, 44f), ButtonStyle.Primary, "");
        var on = kit.Label(button.gameObject, "On Text", Frame.Sized(110f, 44f), Toggle, "ON").gameObject;
        var off = kit.Label(button.gameObject, "Off Text", Frame.Sized(110f, 44f), Toggle with { Colour = ScenePalette.Ink }, "OFF").gameObject;
        var toggle = button.gameObject.AddComponent<SettingsToggle>(t =>
        {
            // Left out, this would be 0, which is AdConsent, and the row would show the ad consent
            // instead of its own setting.
            t.AssignedSetting = setting;
            // The face that Show recolours. The cast requires the button's target graphic to be an
            // Image.
            t.ToggleImage = (Image)button.targetGraphic!;
            t.OnText = on;
            t.OffText = off;
        });
        BouncyBtn.On(button)._onClick.AddListener(() => click(toggle));
        return toggle;
    }
}
