using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// The reward coin stream: each coin of a fixed pool flies from this object's position to the balance the
/// reward raises, and each arrival makes that balance's icon pop. <see cref="AnimationDone"/> turns true a
/// second after the last coin was sent off.
/// </summary>
public sealed class CurrencyAnimation : Component
{
    public const float FlightSeconds = 0.4f;

    public const float FadeDelaySeconds = 0.3f;

    public const float FadeSeconds = 0.1f;

    public const float LaunchIntervalSeconds = 0.1f;

    public const float SettleSeconds = 1f;

    public const float ShrinkSeconds = 0.2f;

    public Image? tokenIcon;

    public Image? cashIcon;

    /// <summary>How much the target icon's scale grows per arriving coin, and how long that growth takes.</summary>
    public float growth = 0.15f;

    public float popTime = 0.08f;

    /// <summary>The coins, inactive while idle; they may live anywhere in the canvas.</summary>
    public List<Image> coins = [];

    /// <summary>The image of a token coin; the bundle sprite of <see cref="tokenSpriteName"/> when none is set.</summary>
    public Sprite? tokenSprite;

    public string tokenSpriteName = "token";

    public Image? iconToScale;

    /// <summary>
    /// Popped in the icon's place, on a layer drawn over the page, while the real icon is hidden: the page itself
    /// then changes twice per reward instead of in every frame of the pops, so a cached page stays cached. Without
    /// one the icon itself pops.
    /// </summary>
    public Image? popStandIn;

    private Image? _standingInFor;

    private bool _animationDone;

    public bool AnimationDone => _animationDone;

    /// <summary>Told as each coin reaches its balance (its clink).</summary>
    public Action? coinArrived;

    public void DoAnimation(MovementEnd end)
    {
        StartCoroutine(Animate(end));
    }

    protected override void OnEnable() => _animationDone = false;

    protected override void OnDisable() => EndStandIn();

    private IEnumerator Animate(MovementEnd end)
    {
        var wait = new WaitForSeconds(LaunchIntervalSeconds);
        foreach (var coin in coins)
        {
            Launch(coin, end);
            yield return wait;
        }
        yield return new WaitForSeconds(SettleSeconds);
        EndStandIn();
        _animationDone = true;
    }

    private void Launch(Image coin, MovementEnd end)
    {
        coin.gameObject.SetActive(true);
        if (end == MovementEnd.token)
        {
            iconToScale = tokenIcon;
            coin.sprite = tokenSprite ?? DownloadImages.GetSpriteByName(tokenSpriteName);
        }
        else
        {
            iconToScale = cashIcon;
            coin.sprite = CurrencyController.instance?.getCurrencyIcon();
        }
        coin.transform.DOKill();
        coin.DOKill();
        coin.transform.position = transform.position;
        coin.color = Color.White;
        var target = iconToScale?.transform.position ?? transform.position;
        coin.transform.DOMove(target, FlightSeconds).SetEase(Ease.Linear).OnComplete(() => ResetCoin(coin));
        coin.DOColor(Color.White.WithAlpha(0f), FadeSeconds).SetDelay(FadeDelaySeconds);
    }

    private void ResetCoin(Image coin)
    {
        coinArrived?.Invoke();
        coin.gameObject.SetActive(false);
        coin.transform.position = transform.position;
        if (iconToScale is not { } icon)
            return;
        var scale = (StandIn(icon) ?? icon).transform;
        scale.DOKill();
        var current = scale.localScale;
        scale.DOScale(new Vector3(current.X + growth, current.Y + growth, current.Z), popTime)
            .OnComplete(() => scale.DOScale(1f, ShrinkSeconds));
    }

    /// <summary>The stand-in, put over the icon (and the icon hidden) at its first pop; null without one.</summary>
    private Image? StandIn(Image icon)
    {
        if (popStandIn is not { } standIn)
            return null;
        if (ReferenceEquals(_standingInFor, icon))
            return standIn;
        EndStandIn();
        standIn.sprite = icon.sprite;
        standIn.color = icon.color;
        standIn.preserveAspect = icon.preserveAspect;
        if (standIn.transform is RectTransform place && icon.transform is RectTransform shape)
        {
            place.pivot = shape.pivot;
            place.sizeDelta = shape.sizeDelta;
        }
        standIn.transform.position = icon.transform.position;
        standIn.transform.localScale = Vector3.One;
        standIn.gameObject.SetActive(true);
        icon.enabled = false;
        _standingInFor = icon;
        return standIn;
    }

    private void EndStandIn()
    {
        if (_standingInFor is not { } icon)
            return;
        _standingInFor = null;
        icon.enabled = true;
        if (popStandIn is { } standIn)
        {
            standIn.transform.DOKill();
            standIn.gameObject.SetActive(false);
        }
    }
}
