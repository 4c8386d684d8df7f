using Quillory.Engine;

/// <summary>Lays the fetched gift cards out as buttons the first time their holder shows.</summary>
public sealed class GiftCardSceneManager : Component
{
    public GameObject? cardHolder;

    /// <summary>The button template, carrying a <see cref="GiftCardBtn"/>.</summary>
    public GameObject? buttonTemplate;

    public State? cardRedeeming;

    protected override void OnEnable()
    {
        if (cardHolder is null || buttonTemplate is null || cardHolder.childCount > 0 || SetUpGiftCards.instance is not { } list)
            return;
        foreach (var card in list.GiftCardsList)
        {
            var copy = Instantiate(buttonTemplate, cardHolder);
            copy.SetActive(true);
            copy.GetComponent<GiftCardBtn>()?.Set(card, cardRedeeming);
        }
    }
}
