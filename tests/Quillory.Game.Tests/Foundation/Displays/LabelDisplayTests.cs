/*
 * Covers how text displays behave with and without a label to write to. The Unlabelled table
 * builds display components on an object that has no Text and expects one error wording that names
 * the component and its object. The remaining tests use the fixture's label, or add one late, to
 * see when DisplayName, SetText and mimicText write to it.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Foundation.Displays;

public sealed class LabelDisplayTests : IDisposable
{
    private readonly DisplayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// SetText watches no variable, so its row has to call SetNewText itself to provoke the error.
    /// </summary>
    public static TheoryData<string, Action<DisplayFixture>> Unlabelled => new()
    {
        { "TextCounter", f => f.Build<TextCounter>(c => { c._intToWatch = f.Tokens; c._updateOnChange = true; }, withLabel: false) },
        { "FloatTextCounter", f => f.Build<FloatTextCounter>(c => c._floatToWatch = f.Money, withLabel: false) },
        { "DisplayFloat", f => f.Build<DisplayFloat>(c => { c._targetValue = f.Money; c._moneyValue = true; }, withLabel: false) },
        { "DisplayName", f => f.Build<DisplayName>(c => c._firstName = f.FirstName, withLabel: false) },
        { "SetText", f => f.Build<SetText>(withLabel: false).SetNewText("hello") },
        { "ValueChangeNotification", f => f.Build<ValueChangeNotification>(c => c._intToWatch = f.Tokens, withLabel: false) },
    };

    [Theory]
    [MemberData(nameof(Unlabelled))]
    public void A_display_without_a_label_logs_the_error_naming_itself_and_carries_on(string display, Action<DisplayFixture> build)
    {
        build(_f);
        // Changing both variables gives listening displays a further chance to write, which must
        // log the same error and not throw.
        _f.Tokens.Value = 4000;
        _f.Money.Value = 4f;
        _f.Host.Step();

        // Assert.All passes on an empty list, so this line is what proves an error was logged.
        Assert.NotEmpty(_f.Errors);
        Assert.All(_f.Errors, error => Assert.Equal(
            $"trying to update text without a reference! (context: {display} on 'Display')", error));
    }

    [Fact]
    public void DisplayName_writes_first_name_and_surname_at_each_activation()
    {
        _f.Surname.Value = null;
        _f.Build<DisplayName>(c => { c.text = c.GetComponent<Text>(); c._firstName = _f.FirstName; c._surname = _f.Surname; });
        // The separating space is written even when the surname is null.
        Assert.Equal("Ann ", _f.Label!.text);

        _f.Surname.Value = "Lee";
        // The new surname waits for the next activation, since DisplayName does not follow
        // changes.
        Assert.Equal("Ann ", _f.Label.text);
        _f.Reactivate();

        Assert.Equal("Ann Lee", _f.Label.text);
    }

    [Fact]
    public void SetText_puts_the_given_text_on_its_label()
    {
        var setter = _f.Build<SetText>(c => c._text = c.GetComponent<Text>());

        setter.SetNewText("Welcome back");

        Assert.Equal("Welcome back", _f.Label!.text);
    }

    [Fact]
    public void mimicText_copies_its_target_each_frame_and_finds_a_label_added_later()
    {
        Text target = null!;
        _f.Build<mimicText>(c =>
        {
            // The target's Text sits on a child, so "Display" itself still has no label when the
            // component starts.
            target = new GameObject("Target", c.gameObject).AddComponent<Text>();
            target.text = "first";
            c._targetText = target;
        }, withLabel: false);

        var label = _f.Display.AddComponent<Text>();
        _f.Host.Step();
        Assert.Equal("first", label.text);

        target.text = "second";
        // Copying happens during a frame, so the label lags until the next Step.
        Assert.Equal("first", label.text);
        _f.Host.Step();
        Assert.Equal("second", label.text);

        // The copy is repeated even when the target has not changed, so text written from
        // elsewhere lasts only until the next frame.
        label.text = "overwritten";
        _f.Host.Step();
        Assert.Equal("second", label.text);
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void mimicText_without_a_target_leaves_its_label_alone()
    {
        // The label is added before this callback runs, so GetComponent finds it.
        _f.Build<mimicText>(c => c.GetComponent<Text>()!.text = "own");

        _f.Host.StepFrames(3);

        Assert.Equal("own", _f.Label!.text);
    }
}
