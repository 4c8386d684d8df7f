/*
 * Tests how the world of a headless host loads content bundles into sprites and textures. A load
 * has two halves: the work awaited through OffLoopWork, and the completion on the loop, which
 * takes a step of the host; Finish runs both and checks the border between them. Prefetch tests
 * add a stage before the load, in which content is read and its textures may be made ahead. The
 * renderer's live texture count shows whether textures were released.
 */
using System.Collections;
using System.IO.Compression;
using Quillory.Engine.Content;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Tests.Content;

public sealed class ContentLoaderTests : IDisposable
{
    private static readonly RgbaImage Atlas = TestImages.Pattern(32, 16, seed: 5);
    private static readonly RgbaImage Icon = TestImages.Pattern(6, 4, seed: 8);

    private readonly string _folder = Directory.CreateTempSubdirectory("quillory-loader-").FullName;
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit calls this after each test, including the one that has already disposed the host, so
    /// disposing a host twice has to work.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Holds two images, so a fully loaded copy accounts for two textures; the counts in the tests
    /// below rest on that.
    /// </summary>
    private static byte[] CardsBundle() => new ContentBundleBuilder("cards_spring", "77")
        .AddImage("atlas.png", Atlas)
        .AddSprite("card_button", "atlas.png", new PixelRect(0, 0, 16, 16))
        .AddSprite("card_win", "atlas.png", new PixelRect(16, 4, 10, 12))
        .AddSprite("coin", Icon)
        .ToArray();

    private string WriteBundle(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Waits for the off-loop half (no polling) and steps the one frame that completes the load.</summary>
    private async Task<BundleLoadOperation> Finish(BundleLoadOperation operation)
    {
        await operation.OffLoopWork;
        // Even with the work ended, the operation must not be done until a frame runs on the loop.
        Assert.False(operation.isDone);
        _host.Step();
        Assert.True(operation.isDone);
        return operation;
    }

    [Fact]
    public async Task Loads_and_prefetches_keep_only_the_sprites_the_filter_accepts_and_make_no_texture_for_the_rest()
    {
        var content = _host.World.Content;
        content.keepSprite = name => name != "coin";
        var prefetched = WriteBundle("prefetched", CardsBundle());
        content.Prefetch(prefetched);
        await content.WhenPrefetched(prefetched);
        // The filter is gone before the load, yet the coin must stay out: for a prefetched bundle
        // the filter set during the prefetch decides.
        content.keepSprite = null;

        var early = (await Finish(content.LoadBundleAsync(prefetched))).bundle!;
        content.keepSprite = name => name == "coin";
        var late = (await Finish(content.LoadBundleAsync(WriteBundle("late", CardsBundle())))).bundle!;

        Assert.Equal(["card_button", "card_win"], early.LoadAllSprites().Select(s => s.name));
        // Both cards are cut from the atlas; a second texture would mean the coin's image was
        // uploaded as well.
        Assert.Single(early.textures);
        Assert.Equal(["coin"], late.LoadAllSprites().Select(s => s.name));
        Assert.Equal(Icon.Pixels, ((RecordedTexture)Assert.Single(late.textures)).Pixels);
    }

    [Fact]
    public async Task A_bundle_loads_as_sprites_sharing_one_texture_per_image_and_unloading_releases_them()
    {
        var operation = await Finish(_host.World.Content.LoadBundleAsync(WriteBundle("cards_spring", CardsBundle())));

        var bundle = operation.bundle!;
        Assert.Null(operation.error);
        Assert.Equal(("cards_spring", "77"), (bundle.name, bundle.version));
        Assert.Equal(["card_button", "card_win", "coin"], bundle.LoadAllSprites().Select(s => s.name));
        var (button, win, coin) = (bundle.GetSprite("card_button")!, bundle.GetSprite("card_win")!, bundle.GetSprite("coin")!);
        Assert.Same(button.texture, win.texture);
        Assert.NotSame(button.texture, coin.texture);
        Assert.Equal(new Rect(16, 4, 10, 12), win.rect);
        Assert.Equal(Atlas.Pixels, ((RecordedTexture)win.texture).Pixels);
        Assert.Equal(Icon.Pixels, ((RecordedTexture)coin.texture).Pixels);
        Assert.Equal(2, _host.Renderer.LiveTextureCount);
        Assert.Equal([bundle], _host.World.Content.loadedBundles);

        bundle.Unload();
        // The second unload must be harmless and leave the texture count at zero.
        bundle.Unload();

        Assert.Equal(0, _host.Renderer.LiveTextureCount);
        Assert.False(bundle.isLoaded);
        Assert.Empty(bundle.sprites);
        Assert.Empty(_host.World.Content.loadedBundles);
    }

    /// <summary>
    /// Null bytes mean that no file is written, so the load gets a path with nothing behind it.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BrokenBundles()
    {
        var whole = CardsBundle();
        return new()
        {
            { "truncated", whole[..(whole.Length / 2)], "not a valid zip" },
            { "not a zip", "just some text"u8.ToArray(), "not a valid zip" },
            { "no manifest", ZipWithout(), "no manifest.json" },
            { "missing file", null, "cannot be read" },
        };
    }

    private static byte[] ZipWithout()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            zip.CreateEntry("atlas.png");
        return buffer.ToArray();
    }

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public async Task A_broken_bundle_completes_on_the_loop_with_an_error_naming_it_and_makes_no_textures(string name, byte[]? bytes, string reason)
    {
        var path = bytes is null ? Path.Combine(_folder, name) : WriteBundle(name, bytes);

        var operation = await Finish(_host.World.Content.LoadBundleAsync(path));

        Assert.Null(operation.bundle);
        Assert.Contains(path, operation.error);
        Assert.Contains(reason, operation.error);
        Assert.Equal(0, _host.Renderer.LiveTextureCount);
        Assert.Empty(_host.World.Content.loadedBundles);
    }

    [Fact]
    public async Task A_coroutine_yielding_a_load_from_memory_reads_its_sprites_once_it_is_done()
    {
        var operation = _host.World.Content.LoadBundleAsync(CardsBundle(), "downloaded cards");
        Loader loader = null!;
        // Operation is set in the AddComponent callback because Start runs the coroutine that
        // yields it.
        _host.LoadScene("Main", scene => loader = scene.CreateGameObject("Loader").AddComponent<Loader>(l => l.Operation = operation));

        await operation.OffLoopWork;
        // One step both completes the load and lets the waiting coroutine go on to read the names.
        _host.Step();

        Assert.Equal(["card_button", "card_win", "coin"], loader.SpriteNames!);
    }

    [Fact]
    public async Task Disposing_the_world_releases_every_bundle_and_a_load_still_running_ends_in_an_error()
    {
        var first = await Finish(_host.World.Content.LoadBundleAsync(CardsBundle(), "first"));
        await Finish(_host.World.Content.LoadBundleAsync(CardsBundle(), "second"));
        // Left unfinished on purpose: the two loaded bundles give 2 x 2 = 4 textures, and this one
        // has none before its completing frame.
        var late = _host.World.Content.LoadBundleAsync(CardsBundle(), "late");
        Assert.Equal(4, _host.Renderer.LiveTextureCount);

        _host.Dispose();
        await late.OffLoopWork;
        // The host is already disposed, but the step must still end the pending load, with an
        // error in place of a bundle.
        _host.Step();

        Assert.Equal(0, _host.Renderer.LiveTextureCount);
        Assert.False(first.bundle!.isLoaded);
        Assert.Null(late.bundle);
        Assert.Contains("late", late.error);
    }

    /// <summary>
    /// Shares its name with CardsBundle but has version 78 and one image, so version and texture
    /// count tell which content a load gave.
    /// </summary>
    private static byte[] OtherCardsBundle() => new ContentBundleBuilder("cards_spring", "78").AddSprite("coin", Icon).ToArray();

    /// <summary>
    /// Crosses four file histories with two switches, 4 x 2 x 2 = 16 cases. A null second function
    /// means the file is deleted before the load; the final text is either the expected version or
    /// a part of the expected error.
    /// </summary>
    public static TheoryData<string, bool, bool, Func<byte[]>, Func<byte[]>?, string> PrefetchedFiles()
    {
        var cases = new TheoryData<string, bool, bool, Func<byte[]>, Func<byte[]>?, string>();
        // Read from the file, or handed over as the bytes about to be saved there (a download); with or without
        // the textures made ahead of the load.
        foreach (var givenBytes in new[] { false, true })
        {
            foreach (var uploadedAhead in new[] { false, true })
            {
                cases.Add("unchanged", givenBytes, uploadedAhead, CardsBundle, CardsBundle, "77");
                cases.Add("replaced after the prefetch", givenBytes, uploadedAhead, CardsBundle, OtherCardsBundle, "78");
                cases.Add("broken at the prefetch, mended before the load", givenBytes, uploadedAhead, () => "not yet a bundle"u8.ToArray(), CardsBundle, "77");
                cases.Add("gone after the prefetch", givenBytes, uploadedAhead, CardsBundle, null, "cannot be read");
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(PrefetchedFiles))]
    public async Task A_load_after_a_prefetch_gives_the_file_as_it_is_at_the_load(string change, bool givenBytes, bool uploadedAhead, Func<byte[]> atPrefetch, Func<byte[]>? atLoad, string versionOrError)
    {
        var path = Path.Combine(_folder, "cards_spring");
        var content = _host.World.Content;
        if (givenBytes)
        {
            content.Prefetch(path, atPrefetch());
            // A repeated prefetch of a path, even with other bytes, must leave one entry in
            // prefetchedPaths.
            content.Prefetch(path, OtherCardsBundle());
        }
        else
        {
            WriteBundle("cards_spring", atPrefetch());
            content.Prefetch(path);
            content.Prefetch(path);
        }
        Assert.Equal([path], content.prefetchedPaths);
        await content.WhenPrefetched(path);
        if (uploadedAhead)
        {
            _host.Step();
            content.UploadPrefetched(1);
        }
        // The file changes only after the prefetch has ended, so a load that returned the
        // prefetched content without comparing it would give the wrong version.
        if (atLoad is null)
            File.Delete(path);
        else
            File.WriteAllBytes(path, atLoad());

        var operation = await Finish(content.LoadBundleAsync(path));

        Assert.True(operation.bundle?.version == versionOrError || operation.error?.Contains(versionOrError, StringComparison.Ordinal) == true, change);
        Assert.Empty(content.prefetchedPaths);
        // Textures made ahead for outdated content must be gone. When version 77 was uploaded and
        // then replaced by 78, the count has to fall from 2 to 1; after a failed load it is 0.
        Assert.Equal(operation.bundle?.textures.Count ?? 0, _host.Renderer.LiveTextureCount);
    }

    [Fact]
    public async Task Textures_are_made_ahead_a_few_bundles_a_call_and_released_when_their_prefetches_are_dropped()
    {
        var content = _host.World.Content;
        var paths = new[] { WriteBundle("one", CardsBundle()), WriteBundle("two", CardsBundle()) };
        foreach (var path in paths)
            content.Prefetch(path);
        foreach (var path in paths)
            await content.WhenPrefetched(path);
        _host.Step();

        // The argument limits how many bundles one call uploads: the first call makes two
        // textures, the second call the other two.
        content.UploadPrefetched(1);
        Assert.Equal(2, _host.Renderer.LiveTextureCount);
        content.UploadPrefetched(1);
        Assert.Equal(4, _host.Renderer.LiveTextureCount);
        var taken = (await Finish(content.LoadBundleAsync(paths[0]))).bundle!;
        // The load takes over the textures made ahead, so the count stays at 4 instead of rising
        // to 6.
        Assert.Equal(4, _host.Renderer.LiveTextureCount);
        // This drops the prefetch that no load has taken; the two textures of the taken bundle
        // must remain.
        content.DropPrefetched();

        Assert.Equal(2, _host.Renderer.LiveTextureCount);
        Assert.True(taken.isLoaded);
        Assert.Equal(["card_button", "card_win", "coin"], taken.LoadAllSprites().Select(s => s.name));
    }

    private sealed class Loader : Component
    {
        public BundleLoadOperation Operation = null!;
        public string[]? SpriteNames;

        protected override void Start() => StartCoroutine(Load());

        private IEnumerator Load()
        {
            // Waits for the operation to be done, since the next line relies on its bundle being
            // there.
            yield return Operation;
            SpriteNames = [.. Operation.bundle!.LoadAllSprites().Select(s => s.name)];
        }
    }
}
