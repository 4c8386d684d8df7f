using Quillory.Engine;
using Quillory.Engine.Hosting;
using Quillory.Engine.UI;

/// <summary>One gift card on the gift-card page; a press remembers the card and opens the redeeming screen.</summary>
public sealed class GiftCardBtn : Component
{
    private static readonly WorldLocal<GiftCard?> SelectedSlot = new();
    /// <summary>The gift card last chosen.</summary>
    public static GiftCard? SelectedGiftCard { get => SelectedSlot.Value; set => SelectedSlot.Value = value; }

    public GiftCard? _data;

    public State? _cardRedeeming;

    public Image? _image;

    public Button? _btn;

    public Text? _name;

    public string statusTemplate = "You need {0} tokens to redeem this prize.";

    protected override void Awake() => _btn?.onClick.AddListener(OnGiftCardClicked);

    protected override void OnDestroy() => _btn?.onClick.RemoveListener(OnGiftCardClicked);

    /// <summary>Shows the card's picture and its name after the currency symbol.</summary>
    public void Set(GiftCard card, State? redeeming)
    {
        ArgumentNullException.ThrowIfNull(card);
        _data = card;
        _cardRedeeming = redeeming;
        if (_image is not null)
            _image.sprite = DownloadImages.GetSpriteByName(card.spriteName);
        card.desplayName = UtilsScratch.getCurrencySymbol() + card.desplayName;
        if (_name is not null)
            _name.text = card.desplayName;
    }

    public void OnGiftCardClicked()
    {
        SelectedGiftCard = _data;
        _cardRedeeming?.ChangeToThisState();
    }
}
