/*
 * Switches screens by remembering the shown one in current, which Transfer hides before showing
 * the next; the first component to wake becomes the shared instance.
 */
using Quillory.Engine;
using Quillory.Engine.Hosting;

/// <summary>A simple screen switcher for controls: hides the current screen and shows another.</summary>
public sealed class SceneManager2 : Component
{
    private static readonly WorldLocal<SceneManager2?> InstanceSlot = new();
    public static SceneManager2? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public GameObject? startScreen;

    public GameObject? cardScreen;

    public GameObject? playScreen;

    public GameObject? settings;

    public GameObject? leaderBoards;

    /// <summary>
    /// While this is null, Transfer hides nothing, so a screen already showing stays up.
    /// </summary>
    public GameObject? current;

    public void Transfer(GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        // Hiding comes first so that a transfer to the current screen leaves it active.
        current?.SetActive(false);
        current = screen;
        screen.SetActive(true);
    }

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake must not clear the first one's registration.
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
