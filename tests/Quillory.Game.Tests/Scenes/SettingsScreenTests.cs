/*
 * Opens the settings screen as a player would and checks its toggles, foot texts, legal pages,
 * link buttons and account button. The constructor loads the main scene with the fixed Links,
 * hides what covers the screen, taps the header button and waits for the slide to end, so each
 * test starts with _panel at rest. Tests find controls by name through Part, press them with Tap,
 * and read the outcome from the stored preferences, the captured log, the popup machine or the
 * host's record of opened addresses.
 */
using Orlix;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.Storage;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Scenes;

/// <summary>The settings screen of the main scene as the app builds it, opened from the header and tapped.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// The legal texts mark each heading with a HEADER tag pair and the body follows it. The
    /// addresses all differ, so a button wired to the wrong one fails its test.
    /// </summary>
    private static readonly SettingsLinks Links = new()
    {
        PrivacyPolicy = "https://example.test/privacy",
        Terms = "https://example.test/terms",
        Facebook = "https://example.test/fb",
        Instagram = "https://example.test/insta",
        Twitter = "https://example.test/tw",
        PrivacyText = "ignored before the first header[HEADER]Privacy[/HEADER]We keep little.",
        TermsText = "[HEADER]Terms[/HEADER]Play fair.",
    };

    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];
    private readonly IDisposable _sink;
    private readonly Scene _scene;
    private readonly GameObject _panel;

    public SettingsScreenTests()
    {
        PlayerPrefs.Use(new MemoryKeyValueStore());
        // Attached before the scene loads, so lines written while it is being built are captured
        // too.
        _sink = DebugDev.AddSink((_, line) => _log.Add(line));
        _scene = _host.LoadScene(MainScene.Name, scene => MainScene.Build(scene, new MainSceneOptions { Links = Links }));
        _host.Step();
        // Taps are sent to a screen position, so anything lying over the settings button would
        // take them instead.
        _scene.Find("Main Canvas/Loading Screens")!.SetActive(false);
        _scene.Find("Main Canvas/Overlays")!.SetActive(false);
        var screens = _scene.Find("Main Canvas/Screen Area/Screens")!.GetComponent<UiStateMachine>()!;
        Tap(_scene.Find("Main Canvas/Header/Settings Button")!);
        // Both conditions matter: the settings screen can be current while it is still sliding,
        // and a tap aimed at a moving button's old position could miss.
        _host.StepUntil(() => ReferenceEquals(screens.currentState, screens.settingsScreen) && !UiStateMachine.switchingPages);
        _panel = screens.settingsScreen!.Find("Content/Panel")!;
    }

    public void Dispose()
    {
        _sink.Dispose();
        _host.Quit();
        _host.Dispose();
        ScreenTransitions.CurrentCardName = null;
    }

    /// <summary>
    /// Taps the centre of the target's rectangle through the host's input, not by calling its
    /// handler, so a covered control does not react. The time added afterwards outlasts the
    /// button's bounce, with a small margin, before a test reads the result.
    /// </summary>
    private void Tap(GameObject target)
    {
        _host.Tap(target.GetComponent<RectTransform>()!.worldRect.center);
        _host.Advance(BouncyBtn.BounceSeconds + 0.05);
    }

    private GameObject Part(string name) => _panel.Find(name)!;

    /// <summary>
    /// Reads the label's own active flag; the toggle counts as on when its On Text is switched on.
    /// </summary>
    private bool Shows(string toggle) => Part(toggle + " Toggle/On Text").activeSelf;

    [Fact]
    public void The_reminders_toggle_starts_on_without_a_stored_choice_and_drops_or_prepares_the_days_reminders()
    {
        var reminders = NotificationManager.instance!;
        // Pinning the clock to 07:00 keeps the hours checked below, 8, 12 and 19, ahead of now
        // whatever time the test runs.
        reminders.now = static () => new DateTime(2026, 3, 2, 7, 0, 0);
        // With no key stored, the toggle's "on" can only come from the default. The first tap then
        // stores 0 and the second stores 1.
        Assert.False(PlayerPrefs.Store.HasKey(NotificationManager.EnabledKey));
        Assert.True(Shows("Notifications"));

        Tap(Part("Notifications Toggle"));
        Assert.Equal((0, false), (PlayerPrefs.GetInt(NotificationManager.EnabledKey), Shows("Notifications")));
        Assert.Empty(reminders.Scheduled);
        Assert.Contains("notifications disabled.", _log);

        Tap(Part("Notifications Toggle"));
        Assert.Equal((1, true), (PlayerPrefs.GetInt(NotificationManager.EnabledKey), Shows("Notifications")));
        Assert.Equal([8, 12, 19], reminders.Scheduled.Select(r => r.FireDateTime.Hour));
    }

    [Fact]
    public void The_sound_and_vibration_toggles_start_on_and_flip_the_stored_preference()
    {
        Assert.True(Shows("Sounds"));
        Assert.True(Shows("Vibrations"));

        Tap(Part("Sounds Toggle"));
        Tap(Part("Vibrations Toggle"));

        Assert.False(SettingsManager.isSoundEnabled);
        Assert.False(SettingsManager.isVibrationEnabled);
        Assert.False(Shows("Sounds"));
        Assert.True(Part("Sounds Toggle/Off Text").activeSelf);

        Tap(Part("Sounds Toggle"));
        Assert.True(SettingsManager.isSoundEnabled);
        Assert.True(Shows("Sounds"));
    }

    [Fact]
    public void The_foot_of_the_screen_shows_the_version_the_player_id_and_this_years_disclaimer()
    {
        Assert.Equal("v1.0.0", Part("Version").GetComponent<Text>()!.text);
        Assert.Equal("GAME ID: " + FacebookManager.FBid, Part("Game Id").GetComponent<Text>()!.text);
        var disclaimer = Part("Disclaimer").GetComponent<Text>()!.text;
        Assert.Contains(DateTime.UtcNow.Year.ToString(System.Globalization.CultureInfo.InvariantCulture), disclaimer, StringComparison.Ordinal);
        Assert.Contains('\n', disclaimer);
    }

    [Fact]
    public void The_ad_consent_toggle_only_shows_the_consent_as_it_is()
    {
        // The starting state is compared with itself after the tap, so the test holds whether
        // consent begins on or off.
        var before = Shows("Ad Consent");

        Tap(Part("Ad Consent Toggle"));

        Assert.Equal(before, Shows("Ad Consent"));
    }

    public static TheoryData<string, string> LegalPages => new()
    {
        { "Privacy Button", "Privacy Page" },
        { "Terms Button", "Terms Page" },
    };

    [Theory]
    [MemberData(nameof(LegalPages))]
    public void The_legal_buttons_open_their_page_built_from_the_configured_text_with_its_address_online(string button, string page)
    {
        Tap(Part(button));

        var popups = _scene.Find("Main Canvas/Popups")!.GetComponent<StateMachine>()!;
        Assert.Equal(page, popups.currentState?.name);
        var content = popups.currentState!.Find("Panel/Viewport/Content")!;
        // The page's children must be heading, body, heading, body in the order of the parsed
        // sections, so a text with one section gives exactly two children.
        var expected = UI_TextFileDisplayer.Sections(page == "Privacy Page" ? Links.PrivacyText : Links.TermsText);
        Assert.Equal(expected.SelectMany(s => new[] { s.Header, s.Body }), content.children.Select(c => c.GetComponent<Text>()!.text));
        // Without this, a parser that returned nothing would match an empty page and the
        // comparison above would pass.
        Assert.NotEmpty(expected);

        Tap(popups.currentState.Find("Panel/Online Button")!);
        // Compares the whole list, so a second opening or an extra address fails as well.
        Assert.Equal([page == "Privacy Page" ? Links.PrivacyPolicy : Links.Terms], _host.Urls.Opened);
    }

    [Theory]
    [InlineData("id_1", "Terms Page")]
    [InlineData("id_2", "Privacy Page")]
    public void The_disclaimers_links_open_the_terms_and_the_privacy_pages(string link, string page)
    {
        // Raises the link event directly with the id, which tests the routing from id to page
        // without having to hit the link's place in the text.
        Part("Disclaimer").GetComponent<Text>()!.linkClicked.Invoke(link);
        _host.Step();

        Assert.Equal(page, _scene.Find("Main Canvas/Popups")!.GetComponent<StateMachine>()!.currentState?.name);
    }

    public static TheoryData<string, string> LinkButtons => new()
    {
        { "Facebook Button", Links.Facebook },
        { "Instagram Button", Links.Instagram },
        { "Twitter Button", Links.Twitter },
    };

    [Theory]
    [MemberData(nameof(LinkButtons))]
    public void Each_link_button_opens_its_own_configured_page(string button, string address)
    {
        Tap(Part(button));

        Assert.Equal([address], _host.Urls.Opened);
        // The notice is the fallback for a failed opening, so it must stay hidden when the address
        // was opened.
        Assert.False(_scene.Find("Main Canvas/" + LinkNotice.ObjectName + "/Notice")!.activeSelf);
    }

    [Fact]
    public void A_link_with_no_browser_to_open_it_shows_its_address_and_puts_it_on_the_clipboard()
    {
        // Makes the host turn down opening an address, which leads to the notice and the clipboard
        // copy.
        _host.Urls.refuses = true;

        Tap(Part("Instagram Button"));
        _host.Step();

        var notice = _scene.Find("Main Canvas/" + LinkNotice.ObjectName + "/Notice")!;
        // Checks the parents as well as the notice itself, since an active notice under an
        // inactive parent would not be seen.
        Assert.True(notice.activeInHierarchy);
        Assert.Equal(LinkNotice.Title, notice.Find("Card/Title")!.GetComponent<Text>()!.text);
        Assert.Equal(Links.Instagram, notice.Find("Card/Address")!.GetComponent<Text>()!.text);
        Assert.Equal(Links.Instagram, _host.Clipboard.GetText());
        // It takes the pointer, so nothing under it is tapped by mistake, and OK puts it away.
        Assert.Equal("Backdrop", _host.World.EventSystem.RaycastTopmost(new System.Numerics.Vector2(20, 20))?.name);
        Tap(notice.Find("Card/OK Button")!);
        Assert.False(notice.activeSelf);
    }

    [Fact]
    public void The_account_button_of_a_social_player_logs_out_through_the_account_manager()
    {
        // The guest flag is static, so it is set here to make the player a social one before the
        // caption is read and the button tapped.
        FacebookManager.usedGuestLogin = false;
        Assert.Equal("Log out", Part("Account Button").GetComponentInChildren<Text>()!.text);

        Tap(Part("Account Button"));

        Assert.Contains(_log, line => line.Contains("Logged Out", StringComparison.Ordinal));
    }
}
