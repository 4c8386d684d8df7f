/*
 * Checks the pop-up that shows by how much a watched balance has changed. Build places the
 * notification on "Display" and its label on a child, so the pop-up can be hidden while the
 * component's own object stays active and listening. The Changes table then drives normal and
 * doubled changes through the fixture's variables and compares the visible text and the last two
 * log lines. The other tests cover silent changes, the loss of the subscription after
 * deactivation, and a label that shares the component's object.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Foundation.Displays;

public sealed class ValueChangeNotificationTests : IDisposable
{
    private readonly DisplayFixture _f = new();
    /// <summary>
    /// Filled in by Build, so it stays null in a test that creates its own scene.
    /// </summary>
    private GameObject _popup = null!;
    private Text _label = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>"Display" holds the notification watching tokens or money; its label sits on the child "Popup".</summary>
    private void Build(bool money)
    {
        // These assignments run while the scene is loading, so the component has its label and
        // variable before the first frame.
        _f.Build<ValueChangeNotification>(c =>
        {
            _popup = new GameObject("Popup", c.gameObject);
            _label = _popup.AddComponent<Text>();
            _label.text = "before";
            c._notificationText = _label;
            // Only one of the two variables is set; the other stays unassigned, so each case
            // exercises one kind of amount.
            if (money)
                c._floatToWatch = _f.Money;
            else
                c._intToWatch = _f.Tokens;
        }, withLabel: false);
    }

    // Tokens start at 1000 and money at 1.5.
    public static TheoryData<string, bool, Action<DisplayFixture>, string, string, string> Changes => new()
    {
        { "token gain", false, f => f.Tokens.Value = 2500, "+1,500",
            "ValueChangeNotification - Value Changed!", "VALUE CHANGED NOTIFICATION - value changed by +1,500" },
        { "doubled token gain", false, f => f.Tokens.ChangeValueWithDoubleDelegate(2500), "+3,000",
            "ValueChangeNotification - Value Changed, Doubled!", "value changed by +3,000" },
        { "token drop", false, f => f.Tokens.Value = 800, "-200",
            "ValueChangeNotification - Value Changed!", "VALUE CHANGED NOTIFICATION - value changed by -200" },
        { "money gain in pence", true, f => f.Money.Value = 2f, "+£0.50",
            "ValueChangeNotification - Value Changed!", "VALUE CHANGED NOTIFICATION - value changed by +£0.50" },
        { "doubled whole money gain", true, f => f.Money.ChangeValueWithDoubleDelegate(6.5f), "+£10",
            "ValueChangeNotification - Value Changed, Doubled!", "value changed by +£10" },
        { "large money gain", true, f => f.Money.Value = 1236f, "+£1,234.50",
            "ValueChangeNotification - Value Changed!", "VALUE CHANGED NOTIFICATION - value changed by +£1,234.50" },
        { "money drop", true, f => f.Money.Value = 0.5f, "-£1",
            "ValueChangeNotification - Value Changed!", "VALUE CHANGED NOTIFICATION - value changed by -£1" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_pops_up_its_signed_amount_and_logs_it(
        string change, bool money, Action<DisplayFixture> act, string shown, string logged, string printed)
    {
        // The first column only tells the cases apart in test results; the discard marks the
        // parameter as used.
        _ = change;
        Build(money);
        // The pop-up must start hidden, or the check after the change would prove nothing.
        Assert.False(_popup.activeSelf);

        act(_f);

        Assert.True(_popup.activeSelf);
        // The amount is new minus old, doubled on the double route: tokens 2500 - 1000 = 1500 give
        // "+3,000", and money 6.5 - 1.5 = 5 gives "+£10". Whole pounds drop the decimals, and the
        // sign precedes the pound sign.
        Assert.Equal(shown, _label.text);
        // Taking the last two lines ignores anything logged during setup, but still fixes their
        // order: the event first, then the amount.
        Assert.Equal([logged, printed], _f.Lines.TakeLast(2));
    }

    [Fact]
    public void A_silent_change_pops_up_nothing()
    {
        Build(money: false);

        _f.Tokens.ChangeValueWithoutDelegate(5000);

        Assert.False(_popup.activeSelf);
        // The untouched starting text shows that the label was not written at all, not merely left
        // hidden.
        Assert.Equal("before", _label.text);
    }

    [Fact]
    public void After_its_first_deactivation_it_no_longer_hears_changes()
    {
        Build(money: false);

        _f.Reactivate();
        // Both routes are tried, since a subscription left on either one would bring the pop-up
        // back.
        _f.Tokens.Value = 9000;
        _f.Tokens.ChangeValueWithDoubleDelegate(9500);

        Assert.False(_popup.activeSelf);
        Assert.Equal("before", _label.text);
    }

    [Fact]
    public void A_label_on_its_own_object_is_switched_off_so_it_keeps_listening()
    {
        _f.Host.LoadScene("Own label", scene =>
        {
            var holder = scene.CreateGameObject("Display");
            _label = holder.AddComponent<Text>();
            holder.AddComponent<ValueChangeNotification>(c => { c._intToWatch = _f.Tokens; c._notificationText = _label; });
        });
        _f.Host.Step();
        // Here the label is disabled, not its object: deactivating "Display" would end the
        // subscription, as the previous test shows.
        Assert.False(_label.enabled);

        _f.Tokens.Value = 1250;

        Assert.True(_label.enabled);
        Assert.True(_label.gameObject.activeSelf);
        // 1250 - 1000 = 250.
        Assert.Equal("+250", _label.text);
    }
}
