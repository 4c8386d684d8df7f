using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.UI;
using Quillory.Engine.Hosting;

/// <summary>
/// A short notice that no rewarded ad could be had just now, so the reward it unlocks cannot be claimed. It shows
/// over the screens for a moment and goes by itself; it never holds back the pointer.
/// </summary>
public sealed class NoAdNotice : Component
{
    public const string ObjectName = "NoAdNotice";

    public const string Message = "No video is available right now.\nPlease try again in a moment.";

    /// <summary>Real seconds the notice stays.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>Above the game's screens and popups, below the consent question and the ads.</summary>
    public const int SortingOrder = 840;

    private static readonly WorldLocal<NoAdNotice?> InstanceSlot = new();
    /// <summary>The notice on screen, if any.</summary>
    public static NoAdNotice? instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    /// <summary>Shows the notice in <paramref name="scene"/>, or keeps the one shown for another moment.</summary>
    public static NoAdNotice Show(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (instance is { isDestroyed: false } shown)
        {
            shown.StopAllCoroutines();
            shown.StartCoroutine(shown.GoAfterAWhile());
            return shown;
        }
        var root = new GameObject(ObjectName);
        scene.AddRootObject(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var card = SceneKit.Shape(root, "Card", new Pin(new Vector2(0.5f, 0.78f), new Vector2(460, 110)), ScenePalette.Panel, 24f).gameObject;
        var text = NoticeCard.Kit.Label(card, "Message", NoticeCard.Message with { Size = 22f }, Message);
        text.rectTransform.Stretch(16, 8, 16, 8);
        return root.AddComponent<NoAdNotice>();
    }

    protected override void Awake() => instance = this;

    protected override void Start() => StartCoroutine(GoAfterAWhile());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private IEnumerator GoAfterAWhile()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        Destroy(gameObject);
    }
}

/// <summary>What a rewarded ad is watched for; the ad server's receipt for it pays that one grant.</summary>
public static class RewardedPlacements
{
    public const string DoubleTokens = "double-tokens";
    public const string ExtraCards = "extra-cards";
    public const string EasterCards = "easter-cards";
    public const string BonusScratchCards = "bonus-scratch-cards";
    public const string AdventDoor = "advent-door";
    public const string BingoChest = "bingo-chest";
    public const string MinigameTriple = "minigame-triple";
    public const string BankSmash = "bank-smash";
    public const string IdleDouble = "idle-double";
}
