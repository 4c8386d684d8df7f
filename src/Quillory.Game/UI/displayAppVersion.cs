using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>Shows "v" and the app's version when it starts.</summary>
public sealed class displayAppVersion : Component
{
    protected override void Start()
    {
        if (GetComponent<Text>() is { } text)
            text.text = "v" + Application.version;
    }
}
