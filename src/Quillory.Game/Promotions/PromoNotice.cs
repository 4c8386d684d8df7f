/*
 * Puts up a single message card on a canvas of its own and removes it after a fixed time. Show
 * builds the object tree and adds the component last; Awake then records it as the current notice,
 * Start begins the timed wait, and OnDestroy gives up the record.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>A short notice over the screens that a door or chest could not be opened; it goes by itself.</summary>
public sealed class PromoNotice : Component
{
    public const string ObjectName = "PromoNotice";

    public const string ClaimFailed = "That could not be opened just now.\nPlease try again in a moment.";

    public const float ShowSeconds = 2.5f;

    private static readonly WorldLocal<PromoNotice?> InstanceSlot = new();
    public static PromoNotice? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public string message = "";

    public static PromoNotice Show(Scene scene, string message)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Two cards would overlap at the same spot, so one still up goes before the next is built.
        if (instance is { isDestroyed: false } shown)
            Destroy(shown.gameObject);
        var root = new GameObject(ObjectName);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = NoAdNotice.SortingOrder;
        var card = SceneKit.Shape(root, "Card", new Pin(new Vector2(0.5f, 0.78f), new Vector2(460, 110)), ScenePalette.Paper, 24f).gameObject;
        var text = NoticeCard.Kit.Label(card, "Message", NoticeCard.Message with { Size = 22f }, message);
        text.rectTransform.Stretch(16, 8, 16, 8);
        return root.AddComponent<PromoNotice>(n => n.message = message);
    }

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(GoAfterAWhile());

    protected override void OnDestroy()
    {
        // When one notice replaces another, the old one's OnDestroy may come after the new one's
        // Awake; the check keeps it from clearing the newer record.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private IEnumerator GoAfterAWhile()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        Destroy(gameObject);
    }
}
