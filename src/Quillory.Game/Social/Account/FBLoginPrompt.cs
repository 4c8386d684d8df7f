using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The prompt that asks a player without a valid login to log in with the social network or play as a guest.</summary>
public sealed class FBLoginPrompt : Component
{
    public const int SortingOrder = 800;

    public Button? LoginBtn;

    public Button? PopupLoginBtn;

    public Button? NoThanksBtn;

    /// <summary>Hidden until an error is shown.</summary>
    public Text? ErrorText;

    public void ShowError(string message)
    {
        if (ErrorText is null)
            return;
        ErrorText.text = message;
        ErrorText.gameObject.SetActive(true);
    }

    public void HideError() => ErrorText?.gameObject.SetActive(false);

    /// <summary>Builds the prompt as an inactive root of <paramref name="scene"/>, a template for the manager to copy.</summary>
    public static FBLoginPrompt CreateTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("FBLoginPrompt");
        root.SetActive(false);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = AccountViews.Card(root, 500);
        AccountViews.Label(card, "Title", AccountViews.Title, 70, 56, "Welcome back!");
        AccountViews.Label(card, "Message", AccountViews.Message, 160, 90, "Log in to keep your progress safe\nand play on any device.");
        var error = AccountViews.Label(card, "ErrorText", AccountViews.Error, 240, 40, "");
        error.gameObject.SetActive(false);
        var login = AccountViews.Button(card, "LoginBtn", AccountViews.Social, 320, "Log in");
        var noThanks = AccountViews.Button(card, "NoThanksBtn", AccountViews.Quiet, 410, "Play as guest");
        var prompt = root.AddComponent<FBLoginPrompt>();
        prompt.LoginBtn = login;
        prompt.NoThanksBtn = noThanks;
        prompt.ErrorText = error;
        return prompt;
    }
}
