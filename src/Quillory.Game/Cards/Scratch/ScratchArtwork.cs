using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.UI;

/// <summary>
/// Gives the scratch screen its artwork once the bundles are in: the deck's losing symbols (every "lose_"
/// sprite, when the deck has none yet) and the two cover images, whose pixels the covers need, so they are
/// decoded from the "ui" bundle file off the loop.
/// </summary>
public sealed class ScratchArtwork : Component
{
    public const string LosingSymbolPrefix = "lose_";

    public const string CoverBundle = "ui";

    public const string MainCoverSprite = "scratch_cover_main";

    public const string BonusCoverSprite = "scratch_cover_bonus";

    public CardsManager? deck;

    public ScratchCardManager? mainCover;

    public ScratchCardManager? bonusCover;

    private Action? _onImagesLoaded;
    private bool _coversLoading;

    protected override void Awake()
    {
        _onImagesLoaded = OnImagesLoaded;
        DownloadImages.OnServerImagesLoaded.Add(_onImagesLoaded);
    }

    protected override void Start()
    {
        if (DownloadImages.ImagesReady)
            OnImagesLoaded();
    }

    protected override void OnDestroy()
    {
        if (_onImagesLoaded is not null)
            DownloadImages.OnServerImagesLoaded.Remove(_onImagesLoaded);
    }

    private void OnImagesLoaded()
    {
        if (deck is { loseTiles.Count: 0 })
        {
            deck.loseTiles = [.. DownloadImages.Sprites
                .Where(s => s.Key.StartsWith(LosingSymbolPrefix, StringComparison.Ordinal))
                .OrderBy(s => s.Key, StringComparer.Ordinal)
                .Select(s => s.Value)];
        }
        if (!_coversLoading && CoverBundlePath() is { } path)
            StartCoroutine(LoadCovers(path));
    }

    /// <summary>The downloaded copy of the bundle when there is one, else the built-in one.</summary>
    private string? CoverBundlePath()
    {
        var downloaded = Path.Combine(Application.persistentDataPath, CoverBundle);
        if (File.Exists(downloaded))
            return downloaded;
        var builtIn = Path.Combine(Application.builtInDataPath, DownloadImages.PlatformFolder, CoverBundle);
        return File.Exists(builtIn) ? builtIn : null;
    }

    private IEnumerator LoadCovers(string path)
    {
        _coversLoading = true;
        ContentBundle? bundle = null;
        var loading = Read();
        yield return new WaitUntil(() => loading.IsCompleted);
        _coversLoading = false;
        if (!loading.IsCompletedSuccessfully)
        {
            DebugDev.LogError("the scratch covers could not be read: " + loading.Exception?.GetBaseException().Message, this);
            yield break;
        }
        Apply(mainCover, bundle!.GetSprite(MainCoverSprite));
        Apply(bonusCover, bundle.GetSprite(BonusCoverSprite));
        bundle.Unload();

        // Read off the loop; the coroutine takes the bundle once the read is done.
        async Task Read() => bundle = await ContentBundle.LoadAsync(path).ConfigureAwait(false);
    }

    // The image is put on at the next play start, so a cover being scratched now keeps its look.
    private static void Apply(ScratchCardManager? cover, BundleSprite? sprite)
    {
        if (cover is not null && sprite is not null)
            cover.ScratchSurfaceSprite = sprite.ToImage();
    }
}
