/*
 * Runs the tap game from its launch screen to its payout. Init copies the settings and starts
 * Intro, which calls StartGame, whose Spawn coroutine makes one object per interval. Each object
 * reports its tap and its departure through events that move the counters. The game ends in
 * LaunchEndPopup, reached either from Update once the last object has left or from Spawn when its
 * final wait runs out. That call fixes the total, and a plain collect or one tripled after an ad
 * then pays it, once.
 */
using System.Collections;
using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.Tweening;
using Quillory.Engine.UI;

namespace Orlix.Minigames;

/// <summary>
/// Tap to collect: objects rise from spawn points to a top line, one per interval; each tapped one counts. When all
/// have been spawned and none is left, the result screen shows tapped × value, collected as shown or tripled after a
/// rewarded ad.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Which spawn point comes next is play only.")]
public sealed class CollectMinigamePopup : MiniGame
{
    public const string Name = "TapToCollect";
    public const string ObjectSlot = "CollectableObject";

    public GameObject? _launchScreen;
    public CollectableObject? _collectableObject;
    public List<RectTransform> _spawnAreas = [];
    /// <summary>
    /// Points already taken in the current round; DetermineSpawnPoint empties it when every area
    /// has had its turn.
    /// </summary>
    public List<RectTransform> _usedSpawnPoints = [];
    public float _topArea;
    public GameObject? _resultsScreen;
    public Text? _resultScreenTotalText;
    public Button? _resultsScreenTripleItButton;
    public Button? _resultsScreenCollectButton;
    /// <summary>
    /// Compared with each image's imagePlacement to find the picture for the objects.
    /// </summary>
    public string _collectableObjectSpriteIDString = ObjectSlot;
    public Sprite? _collectableObjectSprite;
    public int _numberOfObjectsToSpawn;
    public int _objectValue;
    public float _objectMinSize = 1f;
    public float _objectMaxSize = 1f;
    public float _objectMinDuration = 3f;
    public float _objectMaxDuration = 3f;
    public float _spawnInterval = 1f;
    public bool _playObjectAnimations;
    public int _numberOfObjectsSpawned;
    public int _numberOfObjectsClicked;
    /// <summary>
    /// Goes up on each spawn and down on each ObjectDestroyed. It can touch 0 between two spawns,
    /// so it ends the game only together with _finishedSpawning.
    /// </summary>
    public int _numberOfObjectsActiveInScene;
    public bool _finishedSpawning;
    public bool _endScreenLaunched;
    public Random random = Random.Shared;

    /// <summary>False leaves the start to whoever drives the game (tests).</summary>
    public bool startAfterIntro = true;

    private Coroutine? _spawnRoutine;
    /// <summary>
    /// Set by the first payout; later ones are ignored.
    /// </summary>
    private bool _collected;

    /// <summary>The total the result screen shows; what a collect pays.</summary>
    public int shownTotal { get; private set; }

    public override void Init(MiniGameController assignedMiniGameController, GameSetting? miniGameSettings)
    {
        base.Init(assignedMiniGameController, miniGameSettings);
        if (miniGameSettings?.balloonGameSettings is { } s)
        {
            // A negative count becomes 0, which spawns nothing and leads straight to the result
            // screen.
            _numberOfObjectsToSpawn = Math.Max(0, s.numberToSpawn);
            _objectValue = s.value;
            _objectMinSize = s.minSize;
            _objectMaxSize = s.maxSize;
            _objectMinDuration = s.minDuration;
            _objectMaxDuration = s.maxDuration;
            _spawnInterval = s.spawnInterval;
            _playObjectAnimations = s.playAnimations;
        }
        // The first image with the matching placement wins. With no match or no such sprite, the
        // picture already set stays.
        var slot = miniGameSettings?.images.FirstOrDefault(i => i.imagePlacement == _collectableObjectSpriteIDString);
        if (slot is not null && DownloadImages.GetSpriteByName(slot.spriteName) is { } sprite)
            _collectableObjectSprite = sprite;
        _resultsScreen?.SetActive(false);
        _launchScreen?.SetActive(true);
        _resultsScreenTripleItButton?.onClick.AddListener(TripleCoins);
        _resultsScreenCollectButton?.onClick.AddListener(CollectCoins);
        if (startAfterIntro)
            StartCoroutine(Intro());
    }

    /// <summary>
    /// The launch screen outlasts the start by a third of the shortest rise. With a duration of 3
    /// and an interval of 1 it starts to fade about one second in, roughly when the first object
    /// appears.
    /// </summary>
    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(1f);
        StartGame();
        yield return new WaitForSeconds(Math.Max(0f, _objectMinDuration) / 3f);
        if (_launchScreen?.GetComponent<CanvasGroup>() is { } group)
            group.DOFade(0f, 0.3f).OnComplete(() => _launchScreen.SetActive(false));
        else
            _launchScreen?.SetActive(false);
    }

    public void StartGame()
    {
        _usedSpawnPoints = [];
        _numberOfObjectsSpawned = 0;
        _numberOfObjectsClicked = 0;
        // Kept so that Update can stop the routine's last wait when the game ends early.
        _spawnRoutine = StartCoroutine(Spawn());
    }

    private IEnumerator Spawn()
    {
        // With nowhere to spawn nothing ever can; the game is over at once.
        while (_numberOfObjectsSpawned < _numberOfObjectsToSpawn && _spawnAreas.Count > 0 && _collectableObject is not null)
        {
            // The wait comes before each spawn, so the first object appears one interval after the
            // start.
            yield return new WaitForSeconds(Math.Max(0f, _spawnInterval));
            SpawnCollectObject();
        }
        // Set before the last wait, so Update can end the game as soon as the remaining objects
        // are gone.
        _finishedSpawning = true;
        // Upper limit on the end of play: after the longest configured rise the result comes up
        // even if an object is still counted as active.
        yield return new WaitForSeconds(Math.Max(0f, _objectMaxDuration));
        LaunchEndPopup();
    }

    /// <summary>
    /// Needs a spawn area and an object template; Spawn checks both before calling. The object
    /// becomes a child of its spawn point and starts at offset zero there. With a top line at 100
    /// and a point at 700, its end is -600 from that point.
    /// </summary>
    public void SpawnCollectObject()
    {
        var point = DetermineSpawnPoint();
        var made = Instantiate(_collectableObject!, point.gameObject);
        made.gameObject.SetActive(true);
        ((RectTransform)made.transform).anchoredPosition = default;
        made.ObjectClicked += IncrementObjectsClicked;
        made.ObjectDestroyed += DecrementObjectsActive;
        // Handed over before Init, which draws the size and duration from it, so one seeded Random
        // decides the whole game.
        made.random = random;
        // The top line is given in the spawn point's own units, so each object rises to the same height.
        made.Init(_collectableObjectSprite, _objectValue, _topArea - point.anchoredPosition.Y, _objectMinSize, _objectMaxSize,
            _objectMinDuration, _objectMaxDuration, _playObjectAnimations);
        _numberOfObjectsSpawned++;
        _numberOfObjectsActiveInScene++;
    }

    /// <summary>
    /// Picks at random among the points not yet used, so with three areas three spawns in a row
    /// differ. The fourth clears the list and may repeat the last point. The areas must be distinct
    /// and at least one must exist, or there is no free point to index.
    /// </summary>
    public RectTransform DetermineSpawnPoint()
    {
        if (_usedSpawnPoints.Count >= _spawnAreas.Count)
            _usedSpawnPoints.Clear();
        var free = _spawnAreas.Where(p => !_usedSpawnPoints.Contains(p)).ToList();
        var point = free[random.Next(free.Count)];
        _usedSpawnPoints.Add(point);
        return point;
    }

    public void IncrementObjectsClicked()
    {
        // A tap once the result is up would make the pay differ from the total shown.
        if (!_endScreenLaunched)
            _numberOfObjectsClicked++;
    }

    public void DecrementObjectsActive() => _numberOfObjectsActiveInScene--;

    protected override void Update()
    {
        // All three conditions matter: spawning must be over, since quick taps can empty the
        // screen between spawns, and the result must not be up already.
        if (_finishedSpawning && _numberOfObjectsActiveInScene <= 0 && !_endScreenLaunched)
        {
            if (_spawnRoutine is not null)
                StopCoroutine(_spawnRoutine);
            LaunchEndPopup();
        }
    }

    /// <summary>
    /// Reached from both Update and Spawn; the flag lets only the first call through. It also
    /// freezes the tap count, so 7 taps at value 5 show 35 and later taps change nothing.
    /// </summary>
    public void LaunchEndPopup()
    {
        if (_endScreenLaunched)
            return;
        _endScreenLaunched = true;
        shownTotal = _numberOfObjectsClicked * _objectValue;
        if (_resultScreenTotalText is not null)
            _resultScreenTotalText.text = shownTotal.ToString(CultureInfo.InvariantCulture);
        _resultsScreen?.SetActive(true);
        StartCoroutine(EnableTripleWhenAdReady());
    }

    /// <summary>
    /// With a total of 0 the button stays disabled, as three times nothing is nothing. Otherwise
    /// one ad is requested if none is ready, and readiness is checked every frame. A missing ad
    /// controller never counts as ready.
    /// </summary>
    private IEnumerator EnableTripleWhenAdReady()
    {
        if (_resultsScreenTripleItButton is null)
            yield break;
        _resultsScreenTripleItButton.interactable = false;
        if (shownTotal <= 0)
            yield break;
        if (AdController.Instance?.IsRewardedAdReady() != true)
            AdController.Instance?.RequestRewardedAd();
        while (AdController.Instance?.IsRewardedAdReady() != true)
            yield return null;
        _resultsScreenTripleItButton.interactable = true;
    }

    public void CollectCoins() => Collect(shownTotal, null);

    public void TripleCoins() => AdController.Instance?.ShowRewardedAd(RewardedPlacements.MinigameTriple, TripleCoinsAfterAd, null);

    /// <summary>
    /// Triples the frozen total, so a shown 35 pays 105.
    /// </summary>
    public void TripleCoinsAfterAd() => Collect(shownTotal * 3, RewardedPlacements.MinigameTriple);

    /// <summary>
    /// Both payouts come through here, so an ad callback that arrives after a plain collect pays
    /// nothing more.
    /// </summary>
    private void Collect(int amount, string? placement)
    {
        if (_collected)
            return;
        _collected = true;
        CollectMiniGameReward(amount, placement);
    }
}
