/*
 * Runs the same activation script over several number displays and checks the label at every step.
 * Each Binding supplies a way to build the display, a way to move its variable to step n, and the
 * text expected for n, while two flags say whether changes reach the label before the first
 * deactivation and after the reactivation. The shared DisplayFixture supplies the scene, the
 * variables and a German machine culture, so the expected commas and points also prove that
 * formatting ignores the machine. Separate tests cover money formatting and the choice between two
 * labels.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Foundation.Displays;

public sealed class BalanceDisplayTests : IDisposable
{
    private readonly DisplayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// How a balance display is bound, how the test moves its variable to step n (normally or doubled), and the
    /// label expected for step n.
    /// </summary>
    public sealed record Binding(
        string Name,
        Action<DisplayFixture> Build,
        Action<DisplayFixture, int, bool> Set,
        Func<int, string> Shown,
        bool FollowsBeforeDeactivation,
        bool FollowsAfterReactivation)
    {
        /// <summary>
        /// xUnit names theory cases from their arguments' ToString, so this keeps the name short
        /// instead of printing the record's delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    private static void SetTokens(DisplayFixture f, int n, bool doubled)
    {
        // Both routes store the same value; a doubled step 3 must still read "3,000", not "6,000".
        if (doubled)
            f.Tokens.ChangeValueWithDoubleDelegate(n * 1000);
        else
            f.Tokens.Value = n * 1000;
    }

    private static void SetMoney(DisplayFixture f, int n, bool doubled)
    {
        // The half is exact in a float, so step 2 gives precisely 2000.5 and the expected text
        // needs no tolerance.
        if (doubled)
            f.Money.ChangeValueWithDoubleDelegate(n * 1000 + 0.5f);
        else
            f.Money.Value = n * 1000 + 0.5f;
    }

    public static TheoryData<Binding> Bindings => new()
    {
        new Binding("TextCounter following changes",
            f => f.Build<TextCounter>(c => { c._intToWatch = f.Tokens; c._updateOnChange = true; }),
            SetTokens, n => $"{n},000", FollowsBeforeDeactivation: true, FollowsAfterReactivation: false),
        new Binding("TextCounter refreshing on activation only",
            f => f.Build<TextCounter>(c => c._intToWatch = f.Tokens),
            SetTokens, n => $"{n},000", FollowsBeforeDeactivation: false, FollowsAfterReactivation: false),
        new Binding("DisplayFloat as money",
            f => f.Build<DisplayFloat>(c => { c._targetValue = f.Money; c._moneyValue = true; }),
            SetMoney, n => $"{n},000.50", FollowsBeforeDeactivation: true, FollowsAfterReactivation: false),
        new Binding("FloatTextCounter",
            f => f.Build<FloatTextCounter>(c => c._floatToWatch = f.Money),
            SetMoney, n => $"{n}000.5", FollowsBeforeDeactivation: true, FollowsAfterReactivation: true),
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_display_shows_the_value_at_each_activation_and_follows_changes_only_while_subscribed(Binding b)
    {
        // The variable moves before the display exists, so the first label can only come from the
        // refresh on activation.
        b.Set(_f, 1, false);
        b.Build(_f);
        Assert.Equal(b.Shown(1), _f.Label!.text);

        b.Set(_f, 2, false);
        // A display that does not follow changes stays at step 1 until it is activated again.
        Assert.Equal(b.Shown(b.FollowsBeforeDeactivation ? 2 : 1), _f.Label.text);
        b.Set(_f, 3, true);
        Assert.Equal(b.Shown(b.FollowsBeforeDeactivation ? 3 : 1), _f.Label.text);

        _f.Reactivate(whileInactive: () =>
        {
            // A change made while the object is inactive must not reach the label, even for a
            // display that follows changes.
            b.Set(_f, 4, false);
            Assert.Equal(b.Shown(b.FollowsBeforeDeactivation ? 3 : 1), _f.Label.text);
        });
        // Activation re-reads the variable, so step 4 appears whatever the flags say.
        Assert.Equal(b.Shown(4), _f.Label.text);

        b.Set(_f, 5, false);
        // Displays that lost their subscription on deactivation stay at 4 here, although they
        // followed changes earlier.
        Assert.Equal(b.Shown(b.FollowsAfterReactivation ? 5 : 4), _f.Label.text);
        b.Set(_f, 6, true);
        Assert.Equal(b.Shown(b.FollowsAfterReactivation ? 6 : 4), _f.Label.text);
    }

    /// <summary>
    /// 0.125 is exact in binary and so a true tie between two decimals; the expected text fixes it
    /// at 0.12, not 0.13.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true, "12.50")]
    [InlineData(0f, true, "0.00")]
    [InlineData(5f, true, "5.00")]
    [InlineData(1234.5f, true, "1,234.50")]
    [InlineData(1234567.25f, true, "1,234,567.25")]
    [InlineData(0.125f, true, "0.12")]
    [InlineData(-5f, true, "-5.00")]
    [InlineData(12.5f, false, "12.5")]
    [InlineData(1234.5f, false, "1234.5")]
    [InlineData(0f, false, "0")]
    public void DisplayFloat_writes_money_with_two_decimals_and_plain_floats_as_they_are(float value, bool money, string shown)
    {
        _f.Money.Value = value;
        _f.Build<DisplayFloat>(c => { c._targetValue = _f.Money; c._moneyValue = money; });

        Assert.Equal(shown, _f.Label!.text);
    }

    [Fact]
    public void A_label_set_by_the_scene_wins_over_the_text_on_the_same_object()
    {
        // The scene is built by hand because the fixture's Build puts its label on the display's
        // own object, while this case needs a second Text on a child.
        _f.Host.LoadScene("Displays", scene =>
        {
            var holder = scene.CreateGameObject("Display");
            var label = new GameObject("Label", holder).AddComponent<Text>();
            holder.AddComponent<Text>().text = "own";
            holder.AddComponent<TextCounter>(c => { c._intToWatch = _f.Tokens; c._text = label; });
        });
        _f.Host.Step();

        Assert.Equal("1,000", _f.Host.ActiveScene.Find("Display/Label")!.GetComponent<Text>()!.text);
        Assert.Equal("own", _f.Host.ActiveScene.Find("Display")!.GetComponent<Text>()!.text);
    }
}
