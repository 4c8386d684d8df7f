using System.Collections;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Particles;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

/// <summary>
/// The moment a win popup opens: confetti and coins thrown from behind the panel, more of them the bigger
/// the prize, and for a jackpot a gold halo, its own title and a shower that keeps falling for a while.
/// </summary>
public sealed class WinCelebration : Component
{
    public const int JackpotTokens = 5000;

    /// <summary>How long the jackpot shower keeps falling after the first burst.</summary>
    public const float JackpotShowerSeconds = 2.5f;

    public ParticleEmitter? sparks;

    /// <summary>Where the bursts come from, in the emitter's units.</summary>
    public Vector2 origin;

    /// <summary>The tokens popup's title: "YOU WON!", or "JACKPOT!" for a jackpot.</summary>
    public Text? tokensTitle;

    /// <summary>Gold glows behind the popups' panels, shown and pulsing for a jackpot only.</summary>
    public List<GameObject> halos = [];

    /// <summary>Told of every celebration, for its jingle.</summary>
    public Action<CelebrationTier>? played;

    private Coroutine? _shower;

    public CelebrationTier? lastTier { get; private set; }

    public static CelebrationTier TierFor(TypeofWin type, long tokens) => type switch
    {
        TypeofWin.RealMoney => CelebrationTier.Money,
        TypeofWin.IRLPrize => CelebrationTier.Jackpot,
        _ => tokens >= JackpotTokens ? CelebrationTier.Jackpot : CelebrationTier.Small,
    };

    private static readonly Color[] ConfettiColours = [ScenePalette.Gold, ScenePalette.Coral, ScenePalette.Muted, ScenePalette.Ink, Color.FromHex("#7FDBCA")];
    private static readonly Color[] MoneyColours = [Color.FromHex("#5BD178"), ScenePalette.Gold, ScenePalette.Ink, Color.FromHex("#2FA24B")];

    private static readonly ParticleStyle Confetti = new()
    {
        SpeedMin = 320f,
        SpeedMax = 760f,
        SpreadDegrees = 140f,
        Gravity = new Vector2(0f, 620f),
        Drag = 1.4f,
        LifetimeMin = 1.4f,
        LifetimeMax = 2.4f,
        SizeMin = 8f,
        SizeMax = 15f,
        SpinMin = 120f,
        SpinMax = 480f,
        Flutter = 1.6f,
        FadeFrom = 0.75f,
        Colors = ConfettiColours,
    };

    private static readonly ParticleStyle Coins = Confetti with
    {
        Shape = ParticleShape.Circle,
        Colors = [ScenePalette.Gold, ScenePalette.DeepGold],
        SizeMin = 14f,
        SizeMax = 22f,
        Flutter = 0f,
        SpreadDegrees = 90f,
        Gravity = new Vector2(0f, 1100f),
        Drag = 0.6f,
    };

    // Falls from above the screen across its whole width.
    private static readonly ParticleStyle Shower = Confetti with
    {
        AngleDegrees = 90f,
        SpreadDegrees = 30f,
        SpeedMin = 80f,
        SpeedMax = 200f,
        Gravity = new Vector2(0f, 260f),
        Drag = 0.2f,
        LifetimeMin = 3f,
        LifetimeMax = 4f,
        FadeFrom = 0.85f,
    };

    /// <summary>Throws the tier's burst and sets the titles for it.</summary>
    public void Celebrate(CelebrationTier tier)
    {
        lastTier = tier;
        if (tokensTitle is not null)
            tokensTitle.text = tier == CelebrationTier.Jackpot ? "JACKPOT!" : "YOU WON!";
        played?.Invoke(tier);
        if (sparks is null)
            return;
        switch (tier)
        {
            case CelebrationTier.Small:
                sparks.Emit(48, origin, Confetti);
                sparks.Emit(8, origin, Coins);
                break;
            case CelebrationTier.Money:
                sparks.Emit(90, origin, Confetti with { Colors = MoneyColours });
                sparks.Emit(22, origin, Coins);
                break;
            case CelebrationTier.Jackpot:
                sparks.Emit(160, origin, Confetti);
                sparks.Emit(40, origin, Coins with { SpeedMax = 980f });
                ShowHalo();
                StopCoroutine(_shower);
                _shower = StartCoroutine(JackpotShower());
                break;
        }
    }

    /// <summary>Ends every effect at once (the play is over or a new one starts).</summary>
    public void Stop()
    {
        StopCoroutine(_shower);
        _shower = null;
        lastTier = null;
        if (sparks is not null)
        {
            sparks.rate = 0f;
            sparks.Clear();
        }
        foreach (var halo in halos)
        {
            halo.transform.DOKill();
            halo.SetActive(false);
        }
    }

    protected override void OnDisable() => Stop();

    private void ShowHalo()
    {
        foreach (var halo in halos)
        {
            halo.SetActive(true);
            halo.transform.DOKill();
            halo.transform.localScale = Vector3.One;
            halo.transform.DOScale(1.06f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
    }

    private IEnumerator JackpotShower()
    {
        if (sparks is null)
            yield break;
        // A second and third burst land while the first is still in the air.
        yield return new WaitForSeconds(0.35f);
        sparks.Emit(100, origin + new Vector2(-150f, 60f), Confetti with { AngleDegrees = -60f });
        sparks.Emit(100, origin + new Vector2(150f, 60f), Confetti with { AngleDegrees = -120f });
        var elapsed = 0f;
        var rain = Shower;
        while (elapsed < JackpotShowerSeconds)
        {
            // Across the top edge, a few at a time.
            for (var i = 0; i < 3; i++)
                sparks.Emit(1, new Vector2(30f + ((elapsed * 997f + i * 181f) % 480f), -20f), rain);
            elapsed += Time.deltaTime;
            yield return null;
        }
        _shower = null;
    }
}
