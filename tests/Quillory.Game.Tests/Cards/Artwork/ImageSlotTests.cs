/*
 * Checks two ways a picture reaches an image component: slots that hold a default sprite until the
 * server start-up phase ends, and changers picked out by an identifier. The tests build their
 * objects in a callback handed to the fixture, keep them in captured locals, and then compare
 * sprite references with those held by DownloadImages. xUnit awaits InitializeAsync before a test
 * body and DisposeAsync after it, so the fixture is ready before a scene is built.
 */
using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

namespace Quillory.Game.Tests.Cards.Artwork;

public sealed class ImageSlotTests : IAsyncLifetime
{
    private readonly ArtworkFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();

    public Task DisposeAsync() => _f.DisposeAsync();

    /// <summary>
    /// The pixel buffer is 2 x 2 pixels at four bytes each, hence 16 bytes. The texture comes from
    /// the host's renderer, so this is called inside the build callback, when the host exists.
    /// </summary>
    private Sprite DefaultSprite() => Sprite.Create(_f.Host.Renderer.CreateTexture(2, 2, new byte[16]), "default");

    [Fact]
    public void Bundle_slots_keep_their_default_sprite_until_the_server_phase_ends_then_show_the_named_sprite_when_one_exists()
    {
        // These start as null and are filled by the build callback, so nothing may read them
        // before StartGame has run it.
        Sprite fallback = null!;
        Image festive = null!, missing = null!, later = null!;
        GameObject laterObject = null!;
        Image Slot(Scene scene, string name, string spriteName, bool active = true)
        {
            var slot = scene.CreateGameObject(name);
            slot.SetActive(active);
            var image = slot.AddComponent<Image>();
            // The lambda reads fallback at the moment it runs, so fallback has to be assigned
            // before the first call to Slot.
            slot.AddComponent<SetImageFromBundles>(s =>
            {
                s._defaultSprite = fallback;
                s._bundleSpriteName = spriteName;
            });
            return image;
        }

        _f.StartGame(build: scene =>
        {
            fallback = DefaultSprite();
            festive = Slot(scene, "Festive", "snowflake_CARD");
            missing = Slot(scene, "Missing", "no_such_sprite");
            later = Slot(scene, "Later", "lucky7_CARD", active: false);
            laterObject = later.gameObject;
        });
        Assert.Same(fallback, festive.sprite);

        // The built-in bundles are loaded by now, but the slots wait for the server phase.
        _f.StepUntil(() => _f.Raised.Contains("default"));
        // A bundle sprite can already be looked up here, so the default still on show next is the
        // slot waiting, not a download that is late.
        Assert.NotNull(DownloadImages.Sprites.GetValueOrDefault("lucky7_CARD"));
        Assert.Same(fallback, festive.sprite);

        _f.StepUntil(() => _f.Raised.Contains("server"));
        Assert.Same(DownloadImages.Sprites["snowflake_CARD"], festive.sprite);
        Assert.Same(fallback, missing.sprite);
        // The inactive slot has not even taken its default. Activating it after the server phase
        // gives it the named sprite at once, with no further step of the host.
        Assert.Null(later.sprite);

        laterObject.SetActive(true);
        Assert.Same(DownloadImages.LoadedBundles["cards_classic"].GetSprite("lucky7_CARD"), later.sprite);
        Assert.DoesNotContain(_f.Lines, l => l.StartsWith("couldn't find sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void Image_changers_fill_their_own_image_or_sprite_renderer_and_keep_the_picture_when_no_sprite_is_found()
    {
        ImageChanger ui = null!;
        ImageChangerSprite world = null!;
        _f.RunStartUp(build: scene =>
        {
            var uiSlot = scene.CreateGameObject("Coin");
            uiSlot.AddComponent<Image>();
            ui = uiSlot.AddComponent<ImageChanger>(c => c._imageIdentifier = "coinIcon");
            var worldSlot = scene.CreateGameObject("Catchable");
            worldSlot.AddComponent<SpriteRenderer>();
            world = worldSlot.AddComponent<ImageChangerSprite>(c => c._imageIdentifier = "catchable");
        });
        // The order matters: the second "catchable" entry names a sprite that does not exist and
        // comes after a good one, so the renderer must still hold snowflake_ICON at the end.
        var settings = new[]
        {
            new ImageInfo { imagePlacement = "coinIcon", spriteName = "GBP_purple" },
            new ImageInfo { imagePlacement = "catchable", spriteName = "snowflake_ICON" },
            new ImageInfo { imagePlacement = "catchable", spriteName = "not_in_any_bundle" },
        };

        foreach (var info in settings)
        {
            if (ui.getImageIdentifier() == info.imagePlacement)
                ui.AssignImage(DownloadImages.GetSpriteByName(info.spriteName));
            if (world.getImageIdentifier() == info.imagePlacement)
                world.AssignImage(DownloadImages.GetSpriteByName(info.spriteName));
        }

        Assert.Same(DownloadImages.Sprites["GBP_purple"], ui.GetComponent<Image>()!.sprite);
        Assert.Same(DownloadImages.Sprites["snowflake_ICON"], world.GetComponent<SpriteRenderer>()!.sprite);
        // The failed lookup is logged once, which shows the third entry was really tried and not
        // skipped.
        Assert.Equal(1, _f.Count("couldn't find sprite for not_in_any_bundle"));
    }
}
