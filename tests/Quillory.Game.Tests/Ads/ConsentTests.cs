/*
 * Drives the consent popup through AdFixture by tapping its toggle and buttons, then compares the
 * places an answer can reach: the stored keys, the ads object and the network SDK. An answer
 * counts only with the age toggle ticked, and the SDK starts only once there is an answer. A
 * fixture started without arguments already holds a consenting answer, while startManually leaves
 * the call to Init to the test.
 */
using Orlix;

namespace Quillory.Game.Tests.Ads;

public sealed class ConsentTests
{
    /// <summary>
    /// The keys of both consent popups, so that a rejected answer can be checked to leave none of
    /// them behind.
    /// </summary>
    private static readonly string[] OwnedKeys =
        [GDPRController.HasSeenKey, GDPRController.ConsentedKey, Advert.TargettedAdsEnabledKey, AdmostSettings.HasSeenKey, AdmostSettings.TargetedAdsKey];

    [Fact]
    public async Task A_first_start_asks_before_any_ad_loads()
    {
        await using var f = await AdFixture.StartAsync(answered: false);
        f.Advance(3);

        var popup = Assert.Single(f.ShownPopups());
        // Ads counts as initialized while the question is still open; it is the SDK's own start
        // that waits for the answer.
        Assert.True(f.Ads.Initialized);
        Assert.False(f.Sdk.IsInitialized);
        Assert.Empty(f.Notices);
        Assert.False(f.Ads.IsRewardedAdReady());
        Assert.False(popup._ageGateError!.activeSelf);
        Assert.True(popup._androidObjects.All(o => o.activeSelf));
        Assert.True(popup._iosObjects.All(o => !o.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_without_the_age_tick_shows_the_age_error_and_stores_nothing(bool accept)
    {
        await using var f = await AdFixture.StartAsync(answered: false);
        var popup = Assert.Single(f.ShownPopups());

        f.Tap((accept ? popup._acceptButton : popup._declineButton)!.gameObject);
        f.Advance(1);

        Assert.True(popup._ageGateError!.activeSelf);
        Assert.All(OwnedKeys, key => Assert.False(f.Settings.HasKey(key), key));
        Assert.False(f.Sdk.IsInitialized);
        // The same popup must still be open: a rejected tap neither closes it nor opens another.
        Assert.Same(popup, Assert.Single(f.ShownPopups()));

        f.Tap(popup._closeErrorButton!.gameObject);
        Assert.False(popup._ageGateError.activeSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public async Task Either_answer_with_the_tick_is_stored_and_starts_the_ads_with_it(bool accept, int stored)
    {
        await using var f = await AdFixture.StartAsync(answered: false);
        var popup = Assert.Single(f.ShownPopups());

        // The tick has to come before the answer. Accepting stores 1 and declining stores 0, but
        // HasSeenKey becomes 1 either way, so a refusal also ends the question.
        f.Tap(popup._toggle!.gameObject);
        f.Tap((accept ? popup._acceptButton : popup._declineButton)!.gameObject);
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);

        Assert.Equal(1, f.Settings.GetInt(GDPRController.HasSeenKey));
        Assert.Equal(stored, f.Settings.GetInt(GDPRController.ConsentedKey));
        Assert.Equal(stored, f.Settings.GetInt(Advert.TargettedAdsEnabledKey));
        Assert.Equal(accept, f.Sdk.HasUserConsent);
        Assert.Empty(f.ShownPopups());
        Assert.True(f.Ads.HasSeenGDPR());
        Assert.Equal(accept, f.Ads.HasConsented());
    }

    [Fact]
    public async Task An_answered_question_is_not_asked_again_at_the_next_start()
    {
        await using var f = await AdFixture.StartAsync(answered: false, startManually: true);
        // Both keys are set before Init runs, so that it finds them: seen 1 with consent 0 means
        // asked and declined.
        f.Settings.SetInt(GDPRController.HasSeenKey, 1);
        f.Settings.SetInt(GDPRController.ConsentedKey, 0);

        f.Ads.Init(true, true, true);
        f.AdvanceUntil(f.Ads.IsInterstitialAdReady);

        Assert.Empty(f.ShownPopups());
        Assert.False(f.Sdk.HasUserConsent);
        Assert.Equal(0, f.Settings.GetInt(Advert.TargettedAdsEnabledKey));
    }

    [Fact]
    public async Task Asked_again_from_settings_the_new_answer_is_stored_at_once_and_reaches_the_network_at_the_next_start()
    {
        await using var f = await AdFixture.StartAsync();
        f.AdvanceUntil(f.Ads.IsRewardedAdReady);
        Assert.True(f.Sdk.HasUserConsent);
        var answers = new List<bool>();

        f.Ads.ShowGDPRPopup(answers.Add);
        f.Advance(AdFixture.Frame);
        var popup = Assert.Single(f.ShownPopups());
        f.Tap(popup._toggle!.gameObject);
        f.Tap(popup._declineButton!.gameObject);
        f.Advance(AdFixture.Frame);

        Assert.Equal([false], answers);
        Assert.Equal(0, f.Settings.GetInt(GDPRController.ConsentedKey));
        // Declining turns ConsentedKey to 0 at once, but the running SDK and
        // TargettedAdsEnabledKey keep the earlier yes.
        Assert.True(f.Sdk.HasUserConsent);
        Assert.Equal(1, f.Settings.GetInt(Advert.TargettedAdsEnabledKey));
        Assert.Empty(f.ShownPopups());
    }

    [Fact]
    public async Task The_second_popup_s_keys_differ_from_the_consent_keys_only_by_case()
    {
        await using var f = await AdFixture.StartAsync(answered: false, startManually: true);
        var settings = new AdmostSettings();

        settings.SetTargetedAdsEnabled(true);

        // Setting the targeted ads choice also marks the second popup as seen. The consent popup's
        // keys stay unset, which holds only while the settings store tells keys apart by case.
        Assert.True(settings.HasSeenGDPRPopup);
        Assert.True(settings.TargetedAdsEnabled);
        Assert.False(f.Ads.HasSeenGDPR());
        Assert.False(f.Settings.HasKey(Advert.TargettedAdsEnabledKey));
    }
}
