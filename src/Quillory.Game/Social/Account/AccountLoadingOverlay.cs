using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>The manager's own waiting overlay, shown while an account merge is asked for.</summary>
public static class AccountLoadingOverlay
{
    public const int SortingOrder = 850;

    /// <summary>Builds the overlay as an inactive root of <paramref name="scene"/>, a template for the manager to copy.</summary>
    public static GameObject CreateTemplate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new GameObject("AccountLoadingOverlay");
        root.SetActive(false);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = AccountViews.Card(root, 200);
        AccountViews.Label(card, "Message", AccountViews.Title with { Size = 28f }, 100, 80, "Linking your account...");
        return root;
    }
}
