using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Shows the player's first name and surname, refreshed each time the object becomes active.</summary>
public sealed class DisplayName : Component
{
    public Text? text;

    public StringVar? _firstName;

    public StringVar? _surname;

    protected override void OnEnable()
    {
        if (DisplayLabel.IsMissing(this, text))
            return;
        text.text = string.Format(DisplayFormat.Culture, "{0} {1}", _firstName?.Value, _surname?.Value);
    }
}
