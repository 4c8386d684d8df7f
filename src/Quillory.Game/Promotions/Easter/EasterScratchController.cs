using System.Collections;
using Quillory.Engine;
using Quillory.Engine.UI;

/// <summary>
/// The event's card: nine cells under one grass cover. A card's eggs (and its golden egg) go to cells in a fresh
/// random order each time; once 65 % of the cover is cut the rest goes, the winning cells' eggs fly to the basket
/// and the card is reported.
/// </summary>
public sealed class EasterScratchController : Component
{
    public const float FinishFraction = 0.65f;

    /// <summary>Seconds between two eggs leaving their cells, and from the last one to the report.</summary>
    public const float EggSeconds = 0.1f;
    public const float CompleteSeconds = 0.5f;

    public EasterScratchPage? _pageManager;

    /// <summary>The cells' area; its <see cref="ScratchSquare"/> children are the cells.</summary>
    public GameObject? resultsContainer;

    public ScratchCardManager? scratchCardManager;

    public EraseProgress? EraseProgress;

    public EasterCard? currentCard;

    public bool winner;
    public bool finished;
    public bool firstLoad;

    public List<int> _squareOrder = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    public List<ScratchSquare> _scratchSquares = [];

    public Random random = new();

    protected override void Awake()
    {
        winner = false;
        firstLoad = false;
        if (resultsContainer is not null)
            _scratchSquares = [.. resultsContainer.GetComponentsInChildren<ScratchSquare>(includeInactive: true).OrderBy(s => s.gameObject.name, StringComparer.Ordinal)];
    }

    protected override void OnEnable()
    {
        if (EraseProgress is not null)
            EraseProgress.OnProgress += OnEraseProgress;
    }

    protected override void OnDisable()
    {
        if (EraseProgress is not null)
            EraseProgress.OnProgress -= OnEraseProgress;
    }

    public void Init(EasterScratchPage page)
    {
        _pageManager = page;
        scratchCardManager?.Init();
    }

    /// <summary>Lays the card out in a new random order under a whole cover.</summary>
    public void SetCard(EasterCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        currentCard = card;
        Shuffle();
        finished = false;
        if (firstLoad && isActiveAndEnabled)
            StartCoroutine(RestartNextFrame());
        else
            scratchCardManager?.Restart();
        resultsContainer?.SetActive(true);
        var page = _pageManager;
        var eggs = card.NumberOfEggs;
        var golden = card.GrandPrize;
        foreach (var index in _squareOrder)
        {
            if (index >= _scratchSquares.Count)
                continue;
            var square = _scratchSquares[index];
            if (golden)
            {
                square.SetInfo(page?._scratchCardGrandPrizeIcon, true);
                golden = false;
            }
            else if (eggs > 0)
            {
                square.SetInfo(Pick(page?._scratchCardWinningSprites), true);
                eggs--;
            }
            else
            {
                square.SetInfo(Pick(page?._scratchCardLosingSprites), false);
            }
        }
    }

    public void SetScratching(bool allowed) => scratchCardManager?.SetInteractivitity(allowed);

    /// <summary>The kit's report: at 65 % the card is finished once.</summary>
    public void OnEraseProgress(float progress)
    {
        if (progress < FinishFraction || finished)
            return;
        finished = true;
        scratchCardManager?.finish();
        StartCoroutine(SendEggs());
    }

    private IEnumerator SendEggs()
    {
        var winners = _scratchSquares.Where(s => s.IsWinning).ToList();
        for (var i = 0; i < winners.Count; i++)
        {
            if (i > 0)
                yield return new WaitForSeconds(EggSeconds);
            _pageManager?.FlyEgg(winners[i]);
        }
        yield return new WaitForSeconds(CompleteSeconds);
        DebugDev.Log("Scratch card complete");
        _pageManager?.OnScratchCardComplete(false);
    }

    private IEnumerator RestartNextFrame()
    {
        yield return null;
        firstLoad = false;
        scratchCardManager?.Restart();
    }

    /// <summary>Takes a uniformly random remaining index until none is left.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Which cells hold the eggs is looks only; the server decided the eggs.")]
    private void Shuffle()
    {
        var remaining = Enumerable.Range(0, 9).ToList();
        _squareOrder.Clear();
        while (remaining.Count > 0)
        {
            var at = random.Next(remaining.Count);
            _squareOrder.Add(remaining[at]);
            remaining.RemoveAt(at);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Which cells hold the eggs is looks only; the server decided the eggs.")]
    private GameObject? Pick(List<GameObject>? looks) => looks is { Count: > 0 } ? looks[random.Next(looks.Count)] : null;
}
