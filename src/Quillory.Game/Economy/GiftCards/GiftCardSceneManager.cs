using System.Numerics;
using Quillory.Engine;

/// <summary>Lays the fetched gift cards out as buttons the first time their holder shows, and plays their entry.</summary>
public sealed class GiftCardSceneManager : Component
{
    public GameObject? cardHolder;

    /// <summary>The button template, carrying a <see cref="GiftCardBtn"/>.</summary>
    public GameObject? buttonTemplate;

    public State? cardRedeeming;

    /// <summary>The entry; every button laid out joins the targets of its first step.</summary>
    public AnimationSequence? animation;

    protected override void OnEnable()
    {
        if (cardHolder is null || buttonTemplate is null || cardHolder.childCount > 0 || SetUpGiftCards.instance is not { } list)
            return;
        foreach (var card in list.GiftCardsList)
        {
            var copy = Instantiate(buttonTemplate, cardHolder);
            copy.SetActive(true);
            copy.GetComponent<GiftCardBtn>()?.Set(card, cardRedeeming);
            if (animation is { _steps: [var first, ..] })
            {
                first.Targets.Add(copy.transform);
                // Each card waits its turn unseen rather than standing full size until its tween starts.
                copy.transform.localScale = Vector3.Zero;
            }
        }
        animation?.DoSequence();
    }
}
