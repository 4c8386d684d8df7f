/*
 * Exercises InputField through a fake host that taps, types and presses keys, then checks the
 * field's text, caret, label and notifications. The nested Form builds the field with its label,
 * caret and placeholder on a UiFixture and logs the three events in the order they arrive. A test
 * usually creates a Form, calls Focus so that the field is selected, sends input through Ui.Host,
 * and then asserts. Focus has to come before typing, because text typed with no field selected
 * goes nowhere. Theory tables hold the cases for editing keys and content types.
 */
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.Input;
using Quillory.Engine.UI;

namespace Quillory.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>A field at 0..300 × 0..50 with its text and placeholder, plus a recording of its notifications.</summary>
    private sealed class Form
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Field;
        public readonly Text Label;
        public readonly Text Hint;
        public readonly List<string> Log = [];

        public Form(Action<InputField>? configure = null)
        {
            // The order matters: the field is created last because its setup needs the label and
            // placeholder, and the caret is linked only once the field exists. The listeners are
            // added after configure has run, so notifications raised during setup never reach Log.
            var box = Ui.Box("Field", 0, 0, 300, 50);
            var label = UiFixture.Box(box, "Text", 0, 0, 300, 50, raycastTarget: false);
            Label = label.AddComponent<Text>();
            label.AddComponent<InputCaret>();
            Hint = UiFixture.Box(box, "Placeholder", 0, 0, 300, 50, raycastTarget: false).AddComponent<Text>(t => t.text = "e-mail");
            Field = box.AddComponent<InputField>(f =>
            {
                f.textComponent = Label;
                f.placeholder = Hint;
                configure?.Invoke(f);
            });
            label.GetComponent<InputCaret>()!.inputField = Field;
            Field.onValueChanged.AddListener(v => Log.Add($"changed {v}"));
            Field.onSubmit.AddListener(v => Log.Add($"submit {v}"));
            Field.onEndEdit.AddListener(v => Log.Add($"end {v}"));
        }

        public Form Focus()
        {
            // (100, 25) lies inside the 300 × 50 field, so the tap selects it just as a user
            // would. Returning the form lets a test build and focus it in one expression.
            Ui.Host.Tap(new Vector2(100, 25));
            return this;
        }
    }

    [Fact]
    public void Typing_goes_to_the_selected_field_only()
    {
        // Nothing is selected yet, so "lost" must be dropped and the placeholder must stay
        // enabled.
        var form = new Form();
        form.Ui.Host.Type("lost");
        Assert.Equal("", form.Field.text);
        Assert.True(form.Hint.enabled);

        form.Focus();
        form.Ui.Host.Type("ann");
        form.Ui.Host.Type("a");

        Assert.Equal("anna", form.Field.text);
        Assert.Equal("anna", form.Label.text);
        Assert.False(form.Hint.enabled);
        // One Type call raises one change however many characters it carries: "ann" is logged
        // once, not as three steps.
        Assert.Equal(["changed ann", "changed anna"], form.Log);
    }

    /// <summary>
    /// Columns: description, keys, typed text, expected text, expected caret. Typing leaves the
    /// caret at the end, so each case starts at 4. For "left twice then backspace" the caret goes 4
    /// → 3 → 2, backspace removes the "b" before it, and "acd" remains with the caret at 1.
    /// </summary>
    public static TheoryData<string, EditKey[], string, string, int> EditCases => new()
    {
        { "backspace removes before the caret", [EditKey.Backspace], "abcd", "abc", 3 },
        { "backspace at the start does nothing", [EditKey.Home, EditKey.Backspace], "abcd", "abcd", 0 },
        { "delete removes after the caret", [EditKey.Home, EditKey.Delete], "abcd", "bcd", 0 },
        { "delete at the end does nothing", [EditKey.Delete], "abcd", "abcd", 4 },
        { "left twice then backspace", [EditKey.Left, EditKey.Left, EditKey.Backspace], "abcd", "acd", 1 },
        { "left stops at the start", [EditKey.Home, EditKey.Left], "abcd", "abcd", 0 },
        { "right stops at the end", [EditKey.Right], "abcd", "abcd", 4 },
        { "home then end", [EditKey.Home, EditKey.End, EditKey.Backspace], "abcd", "abc", 3 },
    };

    [Theory]
    [MemberData(nameof(EditCases))]
    public void Editing_keys_work_at_the_caret(string description, EditKey[] keys, string start, string expected, int expectedCaret)
    {
        var form = new Form().Focus();
        form.Ui.Host.Type(start);
        foreach (var key in keys)
            form.Ui.Host.PressKey(key);
        // Uses Assert.True with a message so that a failure names its case and shows the actual
        // text.
        Assert.True(expected == form.Field.text, $"{description}: '{form.Field.text}'");
        Assert.Equal(expectedCaret, form.Field.caretPosition);
    }

    [Fact]
    public void Typing_inserts_at_the_caret()
    {
        var form = new Form().Focus();
        form.Ui.Host.Type("helo");
        // Moves the caret from 4 to 3, so the "l" lands between "hel" and "o" and the caret ends
        // up after it, at 4.
        form.Ui.Host.PressKey(EditKey.Left);
        form.Ui.Host.Type("l");
        Assert.Equal("hello", form.Field.text);
        Assert.Equal(4, form.Field.caretPosition);
    }

    [Fact]
    public void Paste_inserts_the_clipboard_through_the_same_rules_and_copy_fills_it()
    {
        // Both rules act on the paste. The integer filter drops the space, the line break and the
        // minus that isn't at the start, leaving 123456789; the limit of 8 then cuts the 9.
        var form = new Form(f => { f.characterLimit = 8; f.contentType = ContentType.IntegerNumber; }).Focus();
        var clipboard = form.Ui.Host.World.Clipboard;
        clipboard.SetText("12 34-5678\n9");

        form.Ui.Host.PressKey(EditKey.Paste);
        Assert.Equal("12345678", form.Field.text);

        form.Ui.Host.PressKey(EditKey.Backspace);
        form.Ui.Host.PressKey(EditKey.Copy);
        Assert.Equal("1234567", clipboard.GetText());
    }

    [Fact]
    public void A_password_is_masked_and_never_copied()
    {
        var form = new Form(f => f.contentType = ContentType.Password).Focus();
        // A known clipboard value is set first, so the last assertion can tell a refused copy from
        // one that stored the mask or an empty text.
        form.Ui.Host.World.Clipboard.SetText("before");
        form.Ui.Host.Type("s3cret");
        form.Ui.Host.PressKey(EditKey.Copy);
        Assert.Equal("******", form.Label.text);
        Assert.Equal("before", form.Ui.Host.World.Clipboard.GetText());
    }

    /// <summary>
    /// Columns: type, typed text, expected text. A minus counts only at the front of an integer. In
    /// a decimal the comma becomes the point, so the later point is dropped. A name loses its
    /// leading spaces and gets a capital after a space or hyphen but not after an apostrophe. An
    /// e-mail address keeps the first @ and a single dot where two follow each other.
    /// </summary>
    public static TheoryData<ContentType, string, string> ContentCases => new()
    {
        { ContentType.Standard, "Hi there!", "Hi there!" },
        { ContentType.IntegerNumber, "-12-3a4", "-1234" },
        { ContentType.DecimalNumber, "3,14.15", "3.1415" },
        { ContentType.Alphanumeric, "ab_c 12!", "abc12" },
        { ContentType.Pin, "12a34", "1234" },
        { ContentType.Name, "  anna-lena o'brien", "Anna-Lena O'brien" },
        { ContentType.EmailAddress, "a b@@c..d@e.com", "ab@c.de.com" },
    };

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void The_content_type_filters_what_is_typed(ContentType type, string typed, string expected)
    {
        var form = new Form(f => f.contentType = type).Focus();
        form.Ui.Host.Type(typed);
        Assert.Equal(expected, form.Field.text);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        var form = new Form(f => f.characterLimit = 5).Focus();
        form.Ui.Host.Type("abcdefgh");
        Assert.Equal("abcde", form.Field.text);
        // Assigning text from code passes by the keyboard, so the limit has to be applied in the
        // setter as well.
        form.Field.text = "0123456789";
        Assert.Equal("01234", form.Field.text);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_losing_the_selection_ends_it_too()
    {
        var form = new Form().Focus();
        form.Ui.Host.Type("me@x.io");
        form.Ui.Host.PressKey(EditKey.Enter);
        Assert.False(form.Field.isFocused);
        // The order is part of the contract: submit comes before end, and both carry the final
        // text.
        Assert.Equal(["changed me@x.io", "submit me@x.io", "end me@x.io"], form.Log);

        form.Log.Clear();
        form.Focus();
        form.Ui.Host.Type("!");
        // The point lies outside the field, so the selection is lost. That ends editing with an
        // "end" but no "submit", and the "?" typed afterwards must not arrive.
        form.Ui.Host.Tap(new Vector2(400, 400));
        Assert.Equal(["changed me@x.io!", "end me@x.io!"], form.Log);
        form.Ui.Host.Type("?");
        Assert.Equal("me@x.io!", form.Field.text);
    }

    [Fact]
    public void The_caret_blinks_on_the_real_clock_and_shows_at_once_after_an_edit()
    {
        var form = new Form(f => f.caretBlinkRate = 1f).Focus();
        form.Ui.Host.Type("ab");
        Assert.True(form.Field.caretVisible);
        // At a blink rate of 1, advancing by 0.6 lands in the hidden part of the cycle. Typing
        // then has to restart the cycle, since no more time passes before the next check.
        form.Ui.Host.Advance(0.6);
        Assert.False(form.Field.caretVisible);
        form.Ui.Host.Type("c");
        Assert.True(form.Field.caretVisible);

        // The caret is recognised as the only rectangle 2 wide. It is centred on the boundary
        // after the third character, hence the three advances less half its width.
        var caret = form.Ui.Host.Render().Commands.Single(c => c.Kind == DrawKind.Rect && c.Rect.width == 2f);
        Assert.Equal(3 * 24 * RecordingFont.AdvanceFactor - 1f, caret.Rect.x, 0.01f);

        form.Ui.Host.Tap(new Vector2(400, 400));
        Assert.False(form.Field.caretVisible);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_typing()
    {
        var form = new Form().Focus();
        // Switched off after focusing, so the refusal comes from interactable and not from a
        // missing selection.
        form.Field.interactable = false;
        form.Ui.Host.Type("x");
        Assert.Equal("", form.Field.text);
    }
}
