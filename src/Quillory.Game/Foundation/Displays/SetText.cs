using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Lets a control or callback put a given text on a label.</summary>
public sealed class SetText : Component
{
    public Text? _text;

    public void SetNewText(string newText)
    {
        if (DisplayLabel.IsMissing(this, _text))
            return;
        _text.text = newText;
    }
}
