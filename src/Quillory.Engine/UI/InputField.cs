using System.Text;
using Quillory.Engine.Input;

namespace Quillory.Engine.UI;

/// <summary>
/// An editable text field. A press selects it; while selected, typed characters are inserted at the
/// caret (filtered by the content type, up to the character limit), Backspace/Delete/Left/Right/
/// Home/End edit and move, the paste shortcut inserts the clipboard's text and Enter submits (single
/// line). It shows its text in textComponent (literally, never as markup), the placeholder while
/// empty, and an <see cref="InputCaret"/> draws the blinking caret.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IPointerClickHandler
{
    private const char MaskCharacter = '*';

    private string _text = "";
    private int _caret;
    private double _blinkStart;

    /// <summary>Shows the text; its markup reading is switched off.</summary>
    public Text? textComponent
    {
        get;
        set
        {
            field = value;
            if (value is not null)
                value.richText = false;
            ShowText();
        }
    }

    /// <summary>Shown while the text is empty (a hint such as "e-mail address").</summary>
    public Graphic? placeholder
    {
        get;
        set
        {
            field = value;
            ShowText();
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public ContentType contentType { get; set; } = ContentType.Standard;

    public LineType lineType { get; set; } = LineType.SingleLine;

    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Index in the text the caret stands before.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    /// <summary>Raised after every change of the text.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised when Enter is pressed in a single-line field.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Raised when editing stops: on submit or when the field loses the selection.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Selected and able to take typing.</summary>
    public bool isFocused => isActiveAndEnabled && WorldOrNull?.EventSystem.selectedGameObject == gameObject;

    /// <summary>Whether the blinking caret is in its visible half right now.</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused || readOnly)
                return false;
            if (caretBlinkRate <= 0f)
                return true;
            var elapsed = Time.unscaledTimeAsDouble - _blinkStart;
            return elapsed * caretBlinkRate % 1.0 < 0.5;
        }
    }

    /// <summary>The text as shown: masked for passwords and pins.</summary>
    public string displayText => contentType is ContentType.Password or ContentType.Pin ? new string(MaskCharacter, _text.Length) : _text;

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Selects this field so that it takes typing.</summary>
    public void ActivateInputField() => World.EventSystem.SetSelectedGameObject(gameObject);

    public void DeactivateInputField()
    {
        if (isFocused)
            World.EventSystem.SetSelectedGameObject(null);
    }

    public void OnSelect()
    {
        _caret = _text.Length;
        RestartBlink();
    }

    public void OnDeselect() => onEndEdit.Invoke(_text);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !isFocused)
            ActivateInputField();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused || !IsInteractable())
            return;
        var input = Input;
        if (!readOnly && input.inputString.Length > 0)
            Insert(input.inputString);
        foreach (var key in input.editKeys)
        {
            HandleKey(key);
            if (!isFocused)
                return;
        }
    }

    private void HandleKey(EditKey key)
    {
        switch (key)
        {
            case EditKey.Left:
                caretPosition = _caret - 1;
                break;
            case EditKey.Right:
                caretPosition = _caret + 1;
                break;
            case EditKey.Home:
                caretPosition = 0;
                break;
            case EditKey.End:
                caretPosition = _text.Length;
                break;
            case EditKey.Backspace when !readOnly && _caret > 0:
                Replace(_caret - 1, 1, "");
                break;
            case EditKey.Delete when !readOnly && _caret < _text.Length:
                Replace(_caret, 1, "", caretAfter: _caret);
                break;
            case EditKey.Paste when !readOnly:
                Insert(World.Clipboard.GetText());
                break;
            case EditKey.Copy when contentType is not (ContentType.Password or ContentType.Pin):
                World.Clipboard.SetText(_text);
                break;
            case EditKey.Enter when lineType == LineType.MultiLineNewline && !readOnly:
                Insert("\n");
                break;
            case EditKey.Enter when lineType == LineType.SingleLine:
                onSubmit.Invoke(_text);
                DeactivateInputField();
                break;
        }
    }

    /// <summary>Inserts text at the caret as if typed, keeping what the content type and limit allow.</summary>
    private void Insert(string typed)
    {
        var accepted = new StringBuilder();
        var current = _text;
        var caret = _caret;
        foreach (var c in typed)
        {
            if (characterLimit > 0 && current.Length + accepted.Length >= characterLimit)
                break;
            var candidate = current[..caret] + accepted + current[caret..];
            var allowed = Validate(candidate, caret + accepted.Length, c);
            if (allowed != '\0')
                accepted.Append(allowed);
        }
        if (accepted.Length > 0)
            Replace(_caret, 0, accepted.ToString());
    }

    private void Replace(int start, int length, string with, int? caretAfter = null)
    {
        var next = string.Concat(_text.AsSpan(0, start), with, _text.AsSpan(start + length));
        _text = next;
        _caret = caretAfter ?? start + with.Length;
        RestartBlink();
        ShowText();
        onValueChanged.Invoke(_text);
    }

    /// <summary>The character to insert at position, or '\0' to refuse it.</summary>
    private char Validate(string text, int position, char c)
    {
        if (char.IsControl(c) && !(c == '\n' && lineType == LineType.MultiLineNewline))
            return '\0';
        var before = position > 0 ? text[position - 1] : '\0';
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')) ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.Contains('-')))
                    return c;
                return (c is '.' or ',') && !text.Contains('.') ? '.' : '\0';
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentType.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentType.Name:
                if (char.IsLetter(c))
                    return before is '\0' or ' ' or '-' ? char.ToUpperInvariant(c) : c;
                if (c == ' ')
                    return before is '\0' or ' ' ? '\0' : c;
                return (c is '\'' or '-') && before != '\0' && char.IsLetter(before) ? c : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c))
                    return c;
                if (c == '@')
                    return text.Contains('@') ? '\0' : c;
                return c == '.' && before != '.' && before != '\0' ? c : '\0';
            default:
                return c == '\n' && lineType == LineType.SingleLine ? '\0' : c;
        }
    }

    private void SetText(string value, bool notify)
    {
        if (lineType == LineType.SingleLine)
            value = value.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == _text)
            return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
        if (notify)
            onValueChanged.Invoke(_text);
    }

    private void RestartBlink() => _blinkStart = WorldOrNull?.Time.unscaledTimeAsDouble ?? 0.0;

    private void ShowText()
    {
        textComponent?.text = displayText;
        placeholder?.enabled = _text.Length == 0;
    }
}
