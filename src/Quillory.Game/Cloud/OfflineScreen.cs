using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The screen shown while the device has no internet: a dimmed backdrop that holds back the pointer, and
/// a card with a message and a try-again button.
/// </summary>
public sealed class OfflineScreen : Component
{
    public const string DefaultMessage = "No internet connection.\nCheck your connection and try again.";

    /// <summary>Draws above every other screen.</summary>
    public const int SortingOrder = 900;

    public Button? TryAgainBtn;

    public Text? MessageText;

    /// <summary>
    /// Builds the screen as an inactive root of <paramref name="scene"/>, a template for the connection
    /// checker to copy.
    /// </summary>
    public static OfflineScreen CreateTemplate(Scene scene, string message = DefaultMessage)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("OfflineScreen");
        root.SetActive(false);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;

        var parts = NoticeCard.Build(root, new Vector2(440, 380), 0.82f, "You're offline", message, ("TryAgainBtn", "Try again"));

        var screen = root.AddComponent<OfflineScreen>();
        screen.TryAgainBtn = parts.Button;
        screen.MessageText = parts.Message;
        return screen;
    }
}
