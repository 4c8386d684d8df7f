using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Shows the player's id, for support requests.</summary>
public sealed class displayGameID : Component
{
    public const string Format = "GAME ID: ";

    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.text = Format + FacebookManager.FBid;
    }
}
