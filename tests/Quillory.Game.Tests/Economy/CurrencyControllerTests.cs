/*
 * Covers CurrencyController from the arrival of the offered currencies to a confirmed choice. The
 * tests pass the list through the static SettingsReceivers.setCurrencies hook, which is there once
 * the controller has been added, and the card state's currency through setCurrency. The popup then
 * opens, a pick enables Play, and Play sends the choice. The symbol and popup trigger tests need
 * only a LocalScene, while those that confirm a choice use EconomyFixture and read the server's
 * database.
 */
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Game.Tests.Economy.Support;

namespace Quillory.Game.Tests.Economy;

public sealed class CurrencyControllerTests : IDisposable
{
    private int _confirmed;

    /// <summary>
    /// OnCurrencyConfirmed is static and outlives a test, so the handler added here has to come off
    /// again in Dispose. xUnit builds a new instance for each case, which starts the count at 0.
    /// </summary>
    public CurrencyControllerTests() => CurrencyController.OnCurrencyConfirmed.Add(CountConfirmation);

    public void Dispose() => CurrencyController.OnCurrencyConfirmed.Remove(CountConfirmation);

    private void CountConfirmation() => _confirmed++;

    /// <summary>
    /// Before the list arrives even USD gives the pound, and so do JPY, which is not offered, and
    /// an empty name.
    /// </summary>
    [Theory]
    [InlineData(false, "USD", "£")]
    [InlineData(true, "USD", "$")]
    [InlineData(true, "EUR", "€")]
    [InlineData(true, "JPY", "£")]
    [InlineData(true, "", "£")]
    public void The_symbol_is_the_current_currencys_and_the_pound_until_one_matches(bool settingsArrived, string current, string symbol)
    {
        using var scene = new LocalScene();
        var controller = scene.Add<CurrencyController>(c => c._fbManager = scene.Account);
        if (settingsArrived)
            SettingsReceivers.setCurrencies!(EconomyFixture.Offered);
        controller.currentCurrency = current;

        Assert.Equal(symbol, controller.getCurrencySymbol());
        Assert.Equal(symbol + "3", UtilsScratch.GetMoneyStringForFloat(3f, true));
        Assert.Equal(symbol + "3.50", UtilsScratch.GetMoneyStringForFloat(3.5f, true));
        Assert.Equal(symbol + "1,234.57", UtilsScratch.GetMoneyStringForFloat(1234.567f, true));
        Assert.Equal("1,234.57", UtilsScratch.GetMoneyStringForFloat(1234.567f, false));

        // The step lets the destruction finish. The controller has then withdrawn its hook and
        // money strings use the default symbol again: in the USD case $3 becomes £3.
        EngineObject.Destroy(controller.gameObject);
        scene.Host.Step();
        Assert.Null(SettingsReceivers.setCurrencies);
        Assert.Equal("£3", UtilsScratch.GetMoneyStringForFloat(3f, true));
    }

    /// <summary>
    /// Two things open the popup: a stored 0 once login completes, and an empty card state
    /// currency. With nothing stored, opening it the second way writes 0, so the fourth row goes
    /// from absent to 0.
    /// </summary>
    public static TheoryData<int?, string?, bool, int?> PopupTriggers() => new()
    {
        // stored "CurrencySet" (none: absent), the card state's currency (none: no card state yet) → popup shown, stored key after
        { null, null, false, null },
        { 0, null, true, 0 },
        { 1, null, false, 1 },
        { null, "", true, 0 },
        { 1, "USD", false, 1 },
        { 0, "", true, 0 },
    };

    [Theory]
    [MemberData(nameof(PopupTriggers))]
    public void The_popup_opens_for_an_empty_card_state_currency_or_a_choice_never_accepted(int? stored, string? cardStateCurrency, bool shown, int? storedAfter)
    {
        using var scene = new LocalScene();
        if (stored is { } value)
            scene.Settings.SetInt(CurrencyController.CurrencySetKey, value);
        var popup = CurrencyPopup.Build(scene.Popups, new SceneKit(null, null));
        var controller = scene.Add<CurrencyController>(c =>
        {
            popup.Bind(c);
            c._fbManager = scene.Account;
        });
        SettingsReceivers.setCurrencies!(EconomyFixture.Offered);

        scene.Account.OnInitComplete.Raise();
        scene.Host.Step();
        // A pick made in a popup that is already open survives the card state asking for the popup again.
        var pickedEarly = popup.State.gameObject.activeSelf;
        // This holds for the two rows that store 0, where login alone opened the popup. In the
        // last row the empty currency then asks for it again, and USD must still be picked.
        if (pickedEarly)
            controller.setSetected("USD");
        if (cardStateCurrency is not null)
            controller.setCurrency(cardStateCurrency);
        scene.Host.StepFrames(3);

        Assert.Equal(shown, popup.State.gameObject.activeSelf);
        // One entry for each offered currency: a second request for the popup must not leave two
        // sets. Destroyed entries are not counted, so a rebuilt list passes too.
        Assert.Equal(shown ? 3 : 0, popup.Content.children.Count(c => !c.isDestroyed));
        // An absent key is turned into null to tell it apart from a stored 0.
        Assert.Equal(storedAfter, scene.Settings.HasKey(CurrencyController.CurrencySetKey) ? scene.Settings.GetInt(CurrencyController.CurrencySetKey) : null);
        Assert.Equal(pickedEarly ? "USD" : "", controller.selected);
        Assert.Equal(pickedEarly, popup.Play.interactable);
        if (!string.IsNullOrEmpty(cardStateCurrency))
            Assert.Equal(cardStateCurrency, controller.getCurrencyName());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GBP")]
    public async Task Picking_and_confirming_a_currency_closes_the_popup_whether_the_server_takes_it_or_already_had_one(string? serverHad)
    {
        await using var f = await EconomyFixture.StartAsync();
        var icons = EconomyFixture.Offered.ToDictionary(c => c.name, c => f.AddSprite(c.name + CurrencyController.IconSuffix));
        // The GBP row gives the server a currency before the popup does; a null error means that
        // call succeeded.
        if (serverHad is not null)
            Assert.Null(f.Call(CurrencyController.DefaultCurrencySelectedFunction, new { FBid = f.PlayerId, gameName = "quillory", currencySelected = serverHad }));
        var popup = CurrencyPopup.Build(f.Popups, new SceneKit(null, null));
        var refreshed = 0;
        var currencyIcon = SceneKit.Shape(f.Canvas, "Currency Icon", Frame.Sized(40f, 40f), Color.White);
        currencyIcon.gameObject.AddComponent<setCurrencySprite>();
        var controller = f.Add<CurrencyController>(c =>
        {
            popup.Bind(c);
            c._fbManager = f.Server.Account;
            c.refreshCardsCurrency = () => refreshed++;
        });

        // This request comes before the list is known, so the popup stays shut through these
        // frames and opens only once the currencies arrive.
        controller.setCurrency("");
        f.Server.Host.StepFrames(5);
        Assert.False(popup.State.gameObject.activeSelf);

        SettingsReceivers.setCurrencies!(EconomyFixture.Offered);
        f.Server.Host.Step();
        Assert.True(popup.State.gameObject.activeSelf);
        var entries = popup.Content.children.ToList();
        Assert.Equal(["USD", "EUR", "GBP"], entries.Select(e => e.name));
        Assert.Equal(["USD", "EUR", "GBP"], entries.Select(e => e.Find("Text")!.GetComponent<Text>()!.text));
        Assert.All(entries, e => Assert.Same(icons[e.name], e.Find("Icon")!.GetComponent<Image>()!.sprite));
        Assert.False(popup.Play.interactable);
        // The GBP row's setup call may already have logged such a line, so the count is compared
        // before and after the tap, not with zero. Tapping Play with nothing picked must send
        // nothing.
        var sent = f.Server.Lines.Count(l => l == "!aws - Calling lambda function " + CurrencyController.DefaultCurrencySelectedFunction);
        f.Server.Host.Step();
        f.Tap(popup.Play.gameObject);
        Assert.Equal(sent, f.Server.Lines.Count(l => l == "!aws - Calling lambda function " + CurrencyController.DefaultCurrencySelectedFunction));
        Assert.Equal("", controller.getCurrencyName());

        // The first pick enables Play; the second moves the mark, as a single entry is selected at
        // a time.
        f.Tap(entries[0]);
        Assert.True(popup.Play.interactable);
        f.Tap(entries[1]);
        Assert.Equal([false, true, false], entries.Select(e => e.Find("Selected")!.activeSelf));

        f.Tap(popup.Play.gameObject);
        f.Server.StepUntil(() => !popup.State.gameObject.activeSelf);

        Assert.Equal((1, 1), (_confirmed, refreshed));
        Assert.Equal(1, Orlix.PlayerPrefs.GetInt(CurrencyController.CurrencySetKey));
        Assert.Equal("EUR", controller.getCurrencyName());
        Assert.Equal("€5", UtilsScratch.GetMoneyStringForFloat(5f, true));
        Assert.Same(icons["EUR"], currencyIcon.sprite);
        // In the GBP row the server keeps GBP although the client goes on with EUR, and the answer
        // still counts as a confirmation.
        Assert.Equal(serverHad ?? "EUR", f.Scalar($"SELECT currency FROM card_states WHERE player_id = '{f.PlayerId}'"));
        f.Server.StepUntil(() => f.Server.Events("Currency_Selected").Count == 1);
        var recorded = f.Server.Events("Currency_Selected").Single();
        Assert.Equal(("Currency Selection Page", "EUR", -1.0), ((string)recorded["location"]!, (string)recorded["event_text"]!, (double)recorded["number_info2"]!));
    }

    [Fact]
    public async Task A_refused_choice_keeps_the_popup_open_with_its_pick_and_a_second_confirm_can_succeed()
    {
        await using var f = await EconomyFixture.StartAsync();
        var popup = CurrencyPopup.Build(f.Popups, new SceneKit(null, null));
        var controller = f.Add<CurrencyController>(c =>
        {
            popup.Bind(c);
            c._fbManager = f.Server.Account;
        });
        // The client offers one the server does not.
        SettingsReceivers.setCurrencies!([.. EconomyFixture.Offered, new Currency { name = "JPY", symbol = "¥" }]);
        controller.setCurrency("");
        f.Server.Host.Step();
        var jpy = popup.Content.Find("JPY")!;

        f.Tap(jpy);
        f.Tap(popup.Play.gameObject);
        // Waiting for the logged refusal makes sure the answer has been handled before the popup
        // is judged to be still open.
        f.Server.StepUntil(() => f.Server.Errors.Any(e => e.StartsWith("Currency selection returned with error: unknown currency", StringComparison.Ordinal)));

        Assert.True(popup.State.gameObject.activeSelf);
        Assert.True(jpy.Find("Selected")!.activeSelf);
        Assert.True(popup.Play.interactable);
        Assert.Equal(0, _confirmed);
        // The refusal leaves the 0 that was written when the popup opened, so the choice still
        // counts as not accepted.
        Assert.Equal(0, Orlix.PlayerPrefs.GetInt(CurrencyController.CurrencySetKey));

        f.Tap(popup.Content.Find("GBP")!);
        f.Tap(popup.Play.gameObject);
        f.Server.StepUntil(() => !popup.State.gameObject.activeSelf);
        Assert.Equal(1, _confirmed);
        Assert.Equal("GBP", f.Scalar($"SELECT currency FROM card_states WHERE player_id = '{f.PlayerId}'"));
    }
}
