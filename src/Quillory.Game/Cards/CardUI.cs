using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Audio;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// One card button of the deck list: the card's face, its main prize on the label of the prize's kind, the
/// currency symbol, the pop-in with its sound when the list is laid out, and the press that starts the card.
/// </summary>
public sealed class CardUI : Component
{
    /// <summary>Scale the button dips to when pressed, and the seconds of each half of the dip.</summary>
    public const float PressedScale = 0.9f;

    public const float PressHalfSeconds = 0.3f;

    /// <summary>The card this button plays; set before <see cref="Initiate"/>.</summary>
    public Card_new card = new();

    /// <summary>The card's face.</summary>
    public Image? mainImage;

    /// <summary>Prize labels, one per prize kind, each inside its own holder object.</summary>
    public Text? _moneyWinText;

    public Text? _tokenWinText;

    public Text? _prizewinText;

    /// <summary>The currency symbol beside the money amount.</summary>
    public Text? _moneyIconText;

    public Button? btn;

    /// <summary>Plays the pop-in sound.</summary>
    public AudioSource? _audio;

    protected override void Awake()
    {
        // A springy button bounces itself and runs its click after the bounce; a plain one gets the dip.
        if (btn?.GetComponent<BouncyBtn>() is { } springy)
            springy._onClick.AddListener(Play);
        else
            btn?.onClick.AddListener(PlayAnimation);
    }

    /// <summary>Shows the card and starts its pop-in.</summary>
    public void Initiate()
    {
        if (mainImage is not null && DownloadImages.GetSpriteByName(card.cardMainPath) is { } face)
            mainImage.sprite = face;

        SetHolderShown(_moneyWinText, false);
        SetHolderShown(_tokenWinText, false);
        SetHolderShown(_prizewinText, false);
        RefreshCurrency();

        var label = card.whatToWin switch
        {
            TypeofWin.RealMoney => _moneyWinText,
            TypeofWin.IRLPrize => _prizewinText,
            _ => _tokenWinText,
        };
        if (label is not null)
        {
            label.text = card.whatToWinString.ToUpperInvariant();
            SetHolderShown(label, true);
        }

        PopIn();
    }

    /// <summary>Shows the player's current currency symbol beside the money amount.</summary>
    public void RefreshCurrency()
    {
        if (_moneyIconText is not null)
            _moneyIconText.text = UtilsScratch.getCurrencySymbol();
    }

    /// <summary>The press: a short dip of the button, then the card starts. A second press restarts the dip, so the card starts once.</summary>
    public void PlayAnimation()
    {
        transform.DOKill();
        var depth = transform.localScale.Z;
        transform.DOScale(new Vector3(PressedScale, PressedScale, depth), PressHalfSeconds);
        transform.DOScale(new Vector3(1f, 1f, depth), PressHalfSeconds)
            .SetDelay(PressHalfSeconds)
            .OnComplete(Play);
    }

    /// <summary>Makes this the card to play and lets the ad pacing open it, unless another card's play has begun.</summary>
    public void Play()
    {
        if (ScratchManager.TryChooseCard(card))
            AdShow.instance?.TryToShowCard();
    }

    private void PopIn()
    {
        transform.DOKill();
        if (CardsManager.Instance is not { } manager)
        {
            transform.localScale = Vector3.One;
            return;
        }
        var information = manager.GetAnimationInformation();
        transform.localScale = Vector3.Zero;
        var tween = transform.DOScale(1f, information.animationDuration)
            .SetDelay(information.animationDelay)
            .OnStart(() =>
            {
                // The springy button may have woken while popped down to nothing; it springs back to full size.
                if (btn?.GetComponent<BouncyBtn>() is { } springy)
                    springy.startingScale = Vector3.One;
                PlaySound(information.endingSound);
            });
        if (information.animationCurve is { } curve)
            tween.SetEase(curve);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null || _audio is not { isActiveAndEnabled: true })
            return;
        _audio.volume = 1f;
        _audio.pitch = 1f;
        _audio.PlayOneShot(clip);
    }

    private static void SetHolderShown(Text? label, bool shown) => (label?.gameObject.parent ?? label?.gameObject)?.SetActive(shown);
}
