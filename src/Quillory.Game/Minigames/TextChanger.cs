/*
 * Finds its label once, on Start or on the first AssignText, and then writes configured text into
 * it.
 */
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>A text label that a minigame's configuration fills by identifier.</summary>
public sealed class TextChanger : Component
{
    public string _textIdentifier = "";
    public Text? _textToDisplay;

    protected override void Start() => _textToDisplay ??= GetComponent<Text>();

    public void AssignText(string newTextString)
    {
        // AssignText may run before Start, so the lookup is repeated here; without a label the
        // text is dropped.
        _textToDisplay ??= GetComponent<Text>();
        if (_textToDisplay is not null)
            _textToDisplay.text = newTextString;
    }

    public string getTextIdentifer() => _textIdentifier;
}
