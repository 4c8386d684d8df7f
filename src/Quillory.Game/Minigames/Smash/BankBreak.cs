/*
 * Runs the bank smash game on a popup whose pieces are handed to its public fields. Init takes the
 * stage pictures and tap count from the settings, wires the buttons and calls SetUpSmashGame. From
 * then on BankTapped drives everything: it moves through the stages and, on the last one, starts
 * Burst, which waits and then swaps the bank screen for the result screen. From there the player
 * either leaves or watches a rewarded ad, whose callback collects the reward. The tap count,
 * current stage and bursting flag are the state these steps share.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine;
using Quillory.Engine.Particles;
using Quillory.Engine.Platform;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>
/// Bank smash: every few taps the bank shows its next damage stage with a shatter; a tap on the last stage bursts it
/// and a result screen shows the amount the server set, paid after a rewarded ad.
/// </summary>
public sealed class BankBreak : MiniGame
{
    public const string Name = "BankSmash";
    /// <summary>
    /// Seconds between the last tap and the result screen; the flash and the final shatter play out
    /// inside this wait.
    /// </summary>
    public const float BurstSeconds = 2.75f;

    public GameObject? _bankScreen;
    public CanvasGroup? _bankScreenCanvasGroup;
    public Image? _bankImage;
    public Button? _bankButton;
    public List<Sprite?> _bankSteps = [];
    public Sprite? _completeImage;
    /// <summary>
    /// Taps needed to leave each stage but the last. Init raises it to at least 1, and the last
    /// stage bursts on its first tap whatever this is.
    /// </summary>
    public int _tapsBeforeSpriteChange = 1;
    public ParticleEmitter? _shatterParticles;
    public Image? _flashScreen;
    public GameObject? _hand;
    public Text? _keepTappingText;
    public ParticleEmitter? _moneyParticles;
    public bool _shouldVibrate;
    public CanvasGroup? _resultScreenCanvasGroup;
    public Text? _amountText;
    public Button? _collectButton;
    public Button? _leaveButton;
    public int _taps;
    public int _currentBankStep;

    /// <summary>Tints for the stages when the artwork has no pictures for them.</summary>
    public List<Color> stageTints = [];

    public bool bursting { get; private set; }

    /// <summary>
    /// Counts slots, not pictures: four null entries still make four stages, told apart by tint.
    /// The minimum of 1 covers an empty list, where stage 0 is also the last and the first tap
    /// bursts the bank.
    /// </summary>
    public int StageCount => Math.Max(1, _bankSteps.Count);

    public override void Init(MiniGameController assignedMiniGameController, GameSetting? miniGameSettings)
    {
        base.Init(assignedMiniGameController, miniGameSettings);
        if (miniGameSettings?.smashGameSettings is { } smash)
        {
            var sprites = smash.smashObjectSprites;
            // The last picture is the burst; all before it are stages. An empty list keeps the scene's pictures.
            if (sprites.Count > 0)
            {
                // Five names give four stages and one burst picture. A name with no sprite leaves
                // a null in its slot, so the number of stages still follows the list. A single
                // name leaves no stage pictures, and the first tap bursts the bank.
                _bankSteps = [.. sprites.Take(sprites.Count - 1).Select(DownloadImages.GetSpriteByName)];
                _completeImage = DownloadImages.GetSpriteByName(sprites[^1]) ?? _completeImage;
            }
            _tapsBeforeSpriteChange = smash.tapsBeforeSpriteChange;
        }
        // Zero or fewer taps per stage would never reach the next stage.
        _tapsBeforeSpriteChange = Math.Max(1, _tapsBeforeSpriteChange);
        // Listeners are added here and not in SetUpSmashGame, so running the setup again does not
        // make one tap count twice.
        _bankButton?.onClick.AddListener(BankTapped);
        _collectButton?.onClick.AddListener(CollectWithAd);
        _leaveButton?.onClick.AddListener(NotCollecting);
        SetUpSmashGame();
    }

    public void SetUpSmashGame()
    {
        _taps = 0;
        _currentBankStep = 0;
        ShowStage(0);
        _hand?.SetActive(true);
        if (_keepTappingText is not null)
            _keepTappingText.text = "Tap to Smash!";
        SetGroup(_resultScreenCanvasGroup, 0f);
        SetGroup(_bankScreenCanvasGroup, 1f);
        if (_bankButton is not null)
            _bankButton.interactable = true;
        _flashScreen?.gameObject.SetActive(false);
        _shouldVibrate = true;
    }

    /// <summary>
    /// With 3 taps per stage and four stages, taps 3, 6 and 9 each bring up the next stage and tap
    /// 10 bursts the bank.
    /// </summary>
    public void BankTapped()
    {
        // Taps during the burst wait must not start a second Burst.
        if (bursting)
            return;
        _taps++;
        if (_shouldVibrate)
            Haptics.Impact(HapticImpact.Light);
        if (_hand is { activeSelf: true })
        {
            _hand.SetActive(false);
            if (_keepTappingText is not null)
                _keepTappingText.text = "Keep Tapping!";
        }
        var last = StageCount - 1;
        if (_currentBankStep < last && _taps >= _tapsBeforeSpriteChange)
        {
            _taps = 0;
            _currentBankStep++;
            ShowStage(_currentBankStep);
            Shatter();
            // Without this return, the tap that reaches the last stage would also pass the check
            // below and burst the bank before that stage was seen.
            return;
        }
        if (_currentBankStep >= last)
            StartCoroutine(Burst());
    }

    /// <summary>
    /// A stage without a picture keeps the one already shown. Stages beyond the end of the tint
    /// list use its last tint.
    /// </summary>
    private void ShowStage(int stage)
    {
        if (_bankImage is null)
            return;
        if (stage < _bankSteps.Count && _bankSteps[stage] is { } sprite)
            _bankImage.sprite = sprite;
        if (stageTints.Count > 0)
            _bankImage.color = stageTints[Math.Min(stage, stageTints.Count - 1)];
        // Each pulse starts from full size, so a stage change during an earlier pulse does not
        // grow from a half-scaled bank.
        _bankImage.transform.localScale = Vector3.One;
        _bankImage.transform.DOScale(1.08f, 0.08f).SetLoops(2, LoopType.PingPong);
    }

    private void Shatter()
    {
        if (_shatterParticles is null || _bankImage is null)
            return;
        // Emit is given a point relative to the emitter's own corner, so the emitter's position is
        // taken off the bank's centre: a centre at (270, 430) and an emitter at (20, 30) give
        // (250, 400).
        _shatterParticles.Emit(26, _bankImage.rectTransform.worldRect.center - _shatterParticles.rectTransform.worldRect.position);
    }

    private IEnumerator Burst()
    {
        // Set before the wait, so BankTapped ignores taps for the whole burst.
        bursting = true;
        if (_bankButton is not null)
            _bankButton.interactable = false;
        if (_flashScreen is not null)
        {
            _flashScreen.gameObject.SetActive(true);
            _flashScreen.color = Color.White;
            _flashScreen.DOFade(0f, 0.6f);
        }
        Shatter();
        yield return new WaitForSeconds(BurstSeconds);
        // The amount is read after the wait, just before it is shown, and grouped the same way in
        // every culture: 12500 reads "12,500".
        if (_amountText is not null)
            _amountText.text = WinValue.ToString("N0", CultureInfo.InvariantCulture);
        SwitchSprite();
        PlayBurstAnimation();
        ReconfigureCanvasgroups();
    }

    /// <summary>
    /// Looked up by the minigame's name on each read; without a controller it is 0.
    /// </summary>
    public int WinValue => _miniGamesController?.WinValueOf(_miniGameName) ?? 0;

    public void SwitchSprite()
    {
        if (_bankImage is not null && _completeImage is not null)
            _bankImage.sprite = _completeImage;
        _keepTappingText?.gameObject.SetActive(false);
    }

    public void PlayBurstAnimation()
    {
        if (_moneyParticles is null)
            return;
        var centre = _moneyParticles.rectTransform.worldRect.size / 2f;
        _moneyParticles.Emit(60, centre);
    }

    public void ReconfigureCanvasgroups()
    {
        SetGroup(_resultScreenCanvasGroup, 1f);
        SetGroup(_bankScreenCanvasGroup, 0f);
        StartCoroutine(EnableCollectWhenAdReady());
    }

    /// <summary>
    /// Collect stays disabled until a rewarded ad is ready, checked twice a second. A missing ad
    /// controller counts as not ready, so the wait goes on; the leave button does not depend on it.
    /// </summary>
    private IEnumerator EnableCollectWhenAdReady()
    {
        if (_collectButton is null)
            yield break;
        _collectButton.interactable = false;
        while (AdController.Instance?.IsRewardedAdReady() != true)
            yield return new WaitForSeconds(0.5f);
        _collectButton.interactable = true;
    }

    public void CollectWithAd() => AdController.Instance?.ShowRewardedAd(RewardedPlacements.BankSmash, CollectAfterAd, null);

    public void CollectAfterAd()
    {
        // Passes -1, not the WinValue on screen, so this class does not choose the amount paid.
        CollectMiniGameReward(-1, RewardedPlacements.BankSmash);
        // The server pays the stored bank once, by whichever path comes first: the popup's copy is spent.
        PiggyBankController.Instance?.BankPaidElsewhere();
    }

    public void NotCollecting() => QuitMiniGame();

    /// <summary>
    /// Visibility and input change together: a group at alpha 0 must also stop blocking raycasts,
    /// or the hidden result screen could swallow taps meant for the bank.
    /// </summary>
    private static void SetGroup(CanvasGroup? group, float alpha)
    {
        if (group is null)
            return;
        group.alpha = alpha;
        group.interactable = alpha > 0f;
        group.blocksRaycasts = alpha > 0f;
    }
}
