/*
 * Drives one round from intro to payout. Init creates the field and connects the buttons, and the
 * intro coroutine starts the spawning. Update turns the pointer into a place across the field,
 * while the field calls back through ShowCatch and finally FinishGame. Both buttons end in
 * Collect, which pays once and destroys the field.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>
/// The catch game's popup: shows the play field's picture, passes the pointer to it, shows the reward screen at the
/// end and collects the win (tripled after a rewarded ad).
/// </summary>
public sealed class CatchMinigameUIController : MiniGame
{
    public const string Name = "CatchGame";

    /// <summary>Seconds the intro shows before the first coin drops.</summary>
    public const float IntroSeconds = 1.2f;

    public RawImage? _renderer;
    public GameObject? _rewardScreen;
    public Button? _tripleButton;
    public Button? _collectButton;
    public Text? _rewardScreenTotalText;
    public GameObject? _intro;
    public Text? _scoreObjectInstance;
    public CatchMinigameController? _catchMinigameInstance;
    public int _numberOfObjectsCaught;
    public int _objectValue;

    /// <summary>False leaves the start to whoever drives the field (tests).</summary>
    public bool startAfterIntro = true;

    /// <summary>
    /// Shared by both buttons, so whichever payout comes first is the only one.
    /// </summary>
    private bool _collected;

    public override void Init(MiniGameController assignedMiniGameController, GameSetting? miniGameSettings)
    {
        base.Init(assignedMiniGameController, miniGameSettings);
        _rewardScreen?.SetActive(false);
        // The field is rendered at the picture's own size, which keeps its proportions; the
        // fallback is the template's field size.
        var size = _renderer?.rectTransform.sizeDelta ?? new Vector2(440f, 520f);
        _catchMinigameInstance = CatchMinigameController.Create(gameObject.scene!, size);
        _catchMinigameInstance.Init(this, miniGameSettings);
        _objectValue = miniGameSettings?.catchGameSettings?.value ?? 0;
        _tripleButton?.onClick.AddListener(TripleCoins);
        _collectButton?.onClick.AddListener(CollectCoins);
        if (startAfterIntro)
            StartCoroutine(Intro());
    }

    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(IntroSeconds);
        // The fade runs alongside the spawning, so the first coins can drop during its 0.3
        // seconds.
        if (_intro is not null)
            _intro.GetComponent<CanvasGroup>()?.DOFade(0f, 0.3f).OnComplete(() => _intro.SetActive(false));
        _catchMinigameInstance?.StartSpawning();
    }

    public void AssignRenderTexture(ITexture newRenderTexture)
    {
        if (_renderer is not null)
            _renderer.texture = newRenderTexture;
    }

    protected override void Update()
    {
        if (_catchMinigameInstance is not { isDestroyed: false } field || _renderer is null)
            return;
        var rect = _renderer.rectTransform.worldRect;
        // With the picture's left edge at 50 and a width of 440, a pointer at 160 gives 110 / 440
        // = 0.25. A released pointer or a picture without width gives null, which also avoids
        // dividing by zero. Values outside 0 to 1 are clamped by PointAt.
        field.PointAt(Input.pointerHeld && Input.pointerPosition is { } p && rect.width > 0f ? (p.X - rect.x) / rect.width : null);
    }

    /// <summary>A "+value" over the field where the coin was caught, floating up and fading.</summary>
    public void ShowCatch(float fieldX)
    {
        if (_scoreObjectInstance is null || _renderer is null || _catchMinigameInstance?._miniGameCamera is not { } camera)
            return;
        var across = camera.WorldToViewportPoint(new Vector3(fieldX, 0f, 0f)).X;
        var text = Instantiate(_scoreObjectInstance, _scoreObjectInstance.gameObject.parent!);
        text.text = "+" + _objectValue.ToString(CultureInfo.InvariantCulture);
        text.gameObject.SetActive(true);
        var start = _scoreObjectInstance.rectTransform.anchoredPosition;
        var size = _renderer.rectTransform.sizeDelta;
        // The template sits at the field's middle, so a catch a quarter of the way across moves
        // the clone by (0.25 - 0.5) * 440 = -110.
        text.rectTransform.anchoredPosition = start with { X = start.X + (across - 0.5f) * size.X };
        text.rectTransform.DOAnchorPos(text.rectTransform.anchoredPosition - new Vector2(0f, 60f), 0.7f);
        // Each catch makes its own clone, removed once faded so that they do not pile up.
        text.DOFade(0f, 0.7f).OnComplete(() => Destroy(text.gameObject));
    }

    public void FinishGame(int score)
    {
        // Stored before the coroutine starts, because that reads it to decide whether tripling is
        // offered.
        _numberOfObjectsCaught = score;
        if (_rewardScreenTotalText is not null)
            _rewardScreenTotalText.text = (score * _objectValue).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(EnableTripleWhenAdReady());
        _rewardScreen?.SetActive(true);
    }

    private IEnumerator EnableTripleWhenAdReady()
    {
        if (_tripleButton is null)
            yield break;
        // Nothing to triple with nothing caught.
        _tripleButton.interactable = false;
        if (_numberOfObjectsCaught <= 0)
            yield break;
        // Checked again each frame, and a missing ad controller counts as not ready, so the button
        // stays disabled while Collect remains usable.
        while (AdController.Instance?.IsRewardedAdReady() != true)
            yield return null;
        _tripleButton.interactable = true;
    }

    /// <summary>
    /// Seven coins worth 5 each give 35, or 105 when tripled.
    /// </summary>
    public int Reward => _numberOfObjectsCaught * _objectValue;

    public void CollectCoins() => Collect(Reward, null);

    public void TripleCoins()
    {
        if (AdController.Instance is not { } ads)
            return;
        // Nothing is paid here; the tripled amount is collected only when the ad calls
        // TripleCoinsAfterAd.
        ads.ShowRewardedAd(RewardedPlacements.MinigameTriple, TripleCoinsAfterAd, null);
    }

    public void TripleCoinsAfterAd() => Collect(Reward * 3, RewardedPlacements.MinigameTriple);

    private void Collect(int amount, string? placement)
    {
        if (_collected)
            return;
        // Set before paying, so an ad callback arriving after a plain collect, or a second press,
        // adds nothing.
        _collected = true;
        CollectMiniGameReward(amount, placement);
        DestroyField();
    }

    /// <summary>
    /// The field is a root object of the scene, not a child of the popup, so it would outlive the
    /// popup without this. Clearing the reference makes the second call, from OnDestroy after a
    /// collect, do nothing.
    /// </summary>
    private void DestroyField()
    {
        if (_catchMinigameInstance is { isDestroyed: false } field)
            Destroy(field.gameObject);
        _catchMinigameInstance = null;
    }

    protected override void OnDestroy() => DestroyField();
}
