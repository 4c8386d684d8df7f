/*
 * Runs DownloadImages through whole start-ups against ArtworkFixture's loopback server and
 * temporary folders. A start-up has three phases, each ending in a notification: cached bundles
 * from the data folder ("updated"), the built-in ones those leave over ("default"), then the
 * server's list and downloads ("server"). A test arranges files, starts the game, steps until a
 * phase is raised, and checks log lines, files and the loader's tables. xUnit makes a new
 * instance, and so a new fixture, for each test case; within one case the data folder survives
 * from start to start, which is how cached starts are reached.
 */
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;

namespace Quillory.Game.Tests.Cards.Artwork;

public sealed class DownloadImagesTests : IAsyncLifetime
{
    // The shipped sets: the server has a newer cards_classic and a new cards_festive; the rest is the same.
    private const string ServerClassic = "4238014434";
    /// <summary>
    /// This is the version in the server's list, which is not the version inside the bundle:
    /// cards_classic is listed as 4238014434 while its loaded bundle reports "2".
    /// </summary>
    private const string ServerFestive = "1303263204";
    private const string ListError = "ERROR getting server bundles: ";

    /// <summary>
    /// Leaves out currencies, which is loaded in the built-in phase too but is not on the shipped
    /// server list, so tests add it by hand where they need it.
    /// </summary>
    private static readonly string[] BuiltInNames = ["cards_classic", "cards_lucky", "cards_royal", "symbols", "ui"];

    private readonly ArtworkFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();

    public Task DisposeAsync() => _f.DisposeAsync();

    /// <summary>
    /// Reads the expected versions from the list file itself; ToDictionary throws if a name is
    /// listed twice.
    /// </summary>
    private static Dictionary<string, string> ServerVersions(string folder) =>
        BundleList.Parse(File.ReadAllText(Path.Combine(folder, DownloadImages.ServerListName)))
            .ToDictionary(line => line.name, line => line.version);

    /// <summary>
    /// Ordinal order keeps comparisons independent of the machine's culture and of the order in
    /// which folders and dictionaries are enumerated.
    /// </summary>
    private static string[] Sorted(IEnumerable<string> names) => [.. names.Order(StringComparer.Ordinal)];

    /// <summary>
    /// Looks at the top level of the data folder only, so a file written into a subfolder would not
    /// show here.
    /// </summary>
    private string[] DataFiles() => Sorted(Directory.GetFiles(_f.DataFolder).Select(Path.GetFileName)!);

    /// <summary>
    /// Keeps the order of the log, so comparing with a list also checks the order of the downloads.
    /// </summary>
    private string[] Downloads() =>
        [.. _f.Lines.Where(l => l.StartsWith("Downloading bundle ", StringComparison.Ordinal))];

    /// <summary>
    /// Writes only the bundle file. The caller must also put its name in the list of that folder,
    /// or the loader will not look for it.
    /// </summary>
    private static void WriteBundle(string folder, string name, string version, params string[] sprites)
    {
        var builder = new ContentBundleBuilder(name, version);
        foreach (var sprite in sprites)
            builder.AddSprite(sprite, TestImage(sprite));
        File.WriteAllBytes(Path.Combine(folder, name), builder.ToArray());
    }

    /// <summary>
    /// The pixels depend only on the length of the seed, and the cast wraps past 255: for "shared"
    /// byte 0 is 6 * 31 = 186 and byte 10 is 256, stored as 0. Sprites of the same name from
    /// different bundles therefore look identical, and tests must tell them apart by reference.
    /// </summary>
    private static RgbaImage TestImage(string seed)
    {
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(seed.Length * 31 + i * 7);
        return new RgbaImage(4, 4, pixels);
    }

    [Fact]
    public void A_first_start_loads_the_built_in_bundles_and_fetches_the_newer_and_new_ones_and_the_next_start_takes_them_from_the_cache()
    {
        _f.RunStartUp();

        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Empty(_f.Errors);
        Assert.Equal(1, _f.Count("No Updated Bundles"));
        Assert.Equal(1, _f.Count("Loaded Default Bundles"));
        Assert.Equal(1, _f.Count("Downloaded bundles.txt from server"));
        Assert.Equal(["Downloading bundle cards_classic from server", "Downloading bundle cards_festive from server"], Downloads());
        // The cache list is rewritten after each download, not once at the end, hence two lines
        // for two bundles.
        Assert.Equal(2, _f.Count("Updated updatedbundles.txt"));
        Assert.Equal(0, _f.Count("No new bundles from server."));

        Assert.Equal($"cards_classic {ServerClassic}\ncards_festive {ServerFestive}\n", File.ReadAllText(_f.CacheList));
        Assert.Equal(Sorted([DownloadImages.UpdatedListName, "cards_classic", "cards_festive"]), DataFiles());
        foreach (var name in new[] { "cards_classic", "cards_festive" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(_f.ServerBundles, name)), File.ReadAllBytes(Path.Combine(_f.DataFolder, name)));

        // currencies is loaded but has no entry here, because CurrentCRCs matches the server's
        // list exactly.
        Assert.Equal(ServerVersions(_f.ServerBundles), DownloadImages.CurrentCRCs);
        Assert.Equal(Sorted([.. BuiltInNames, "currencies", "cards_festive"]), Sorted(DownloadImages.LoadedBundles.Keys));
        var classic = DownloadImages.LoadedBundles["cards_classic"];
        Assert.Equal("2", classic.version);
        // The downloaded copy replaced the built-in one, sprites and all, and the built-in one is released.
        Assert.Same(classic.GetSprite("lucky7_CARD"), DownloadImages.GetSpriteByName("lucky7_CARD"));
        Assert.NotNull(DownloadImages.GetSpriteByName("snowflake_CARD"));
        Assert.NotNull(DownloadImages.GetSpriteByName("GBP_purple"));
        // Both sides are sorted lists, not sets, so a replaced built-in cards_classic that was
        // still loaded would appear as a second entry and fail this.
        Assert.Equal(Sorted(DownloadImages.LoadedBundles.Keys), Sorted(_f.Host.World.Content.loadedBundles.Select(b => b.name)));
        Assert.True(DownloadImages.ImagesReady);

        // The second start uses the same data folder, now holding two bundles and the cache list.
        // RunStartUp clears the captured lines first, so the counts below belong to this start
        // alone.
        _f.RunStartUp();

        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Empty(_f.Errors);
        Assert.Equal(1, _f.Count("Loaded Updated Bundles"));
        Assert.Equal(1, _f.Count("No new bundles from server."));
        Assert.Empty(Downloads());
        Assert.Equal($"cards_classic {ServerClassic}\ncards_festive {ServerFestive}\n", File.ReadAllText(_f.CacheList));
        Assert.Equal(ServerVersions(_f.ServerBundles), DownloadImages.CurrentCRCs);
        Assert.Equal("2", DownloadImages.LoadedBundles["cards_classic"].version);
        // The cached bundle shadows the built-in one of the same name, which is not loaded at all.
        Assert.Equal(Sorted(DownloadImages.LoadedBundles.Keys), Sorted(_f.Host.World.Content.loadedBundles.Select(b => b.name)));
    }

    [Fact]
    public void Card_backgrounds_are_never_loaded_and_card_bodies_only_when_asked_for_one_at_a_time()
    {
        _f.RunStartUp();
        var content = _f.Host.World.Content;
        // Card bodies are recognised by their texture size, 500 by 700, across all loaded bundles;
        // the backgrounds checked below are 540 by 960.
        int BodyTextures() => content.loadedBundles.SelectMany(b => b.textures).Count(t => t is { Width: 500, Height: 700 });

        Assert.Contains("lucky7_CARD", DownloadImages.Sprites.Keys);
        Assert.DoesNotContain(DownloadImages.Sprites.Keys, name => name.EndsWith("_BG", StringComparison.Ordinal) || name.EndsWith("_SCRATCH", StringComparison.Ordinal));
        Assert.DoesNotContain(content.loadedBundles.SelectMany(b => b.textures), t => t is { Width: 540, Height: 960 });
        Assert.Equal(0, BodyTextures());

        Sprite? first = null;
        DownloadImages.RequestSprite("lucky7_SCRATCH", body => first = body);
        _f.StepUntil(() => first is not null);
        Sprite? again = null;
        // No frame is stepped between this request and the check, so a body that is already loaded
        // must be answered within the call.
        DownloadImages.RequestSprite("lucky7_SCRATCH", body => again = body);
        Assert.Same(first, again);

        Sprite? second = null;
        DownloadImages.RequestSprite("cherry_SCRATCH", body => second = body);
        _f.StepUntil(() => second is not null);

        Assert.Equal("cherry_SCRATCH", second!.name);
        // Two bodies have been asked for in turn but one texture is left, so loading cherry
        // released lucky7.
        Assert.Equal(1, BodyTextures());
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void A_body_answer_overtaken_by_a_later_request_is_dropped_and_its_texture_released()
    {
        _f.RunStartUp();
        var content = _f.Host.World.Content;
        var answers = new List<string?>();

        // Both requests are made before any frame is stepped, so the second overtakes the first
        // while it is still unanswered.
        DownloadImages.RequestSprite("lucky7_SCRATCH", body => answers.Add(body?.name));
        DownloadImages.RequestSprite("cherry_SCRATCH", body => answers.Add(body?.name));
        _f.StepUntil(() => answers.Count > 0);
        // The overtaken body may still hold its texture when the later answer arrives, so the test
        // steps on until one is left instead of checking at once.
        _f.StepUntil(() => content.loadedBundles.SelectMany(b => b.textures).Count(t => t is { Width: 500, Height: 700 }) == 1);

        Assert.Equal(["cherry_SCRATCH"], answers);
    }

    [Fact]
    public void A_prefetch_ahead_of_the_start_up_decodes_the_cached_bundles_and_the_built_in_ones_they_leave_and_the_start_up_takes_each()
    {
        // This first run only fills the cache; the prefetch is tried on the second game, before
        // its loader has stepped.
        _f.RunStartUp();
        _f.StartGame();
        var content = _f.Host.World.Content;

        DownloadImages.PrefetchStartupBundles(content, _f.DataFolder, _f.BuiltInBundles);

        // cards_classic appears only here: its cached copy takes the place of the built-in one,
        // which is then not worth decoding.
        string[] cached = ["cards_classic", "cards_festive"];
        string[] builtIn = ["cards_lucky", "cards_royal", "symbols", "ui", "currencies"];
        Assert.Equal(
            Sorted([.. cached.Select(name => Path.Combine(_f.DataFolder, name)), .. builtIn.Select(name => Path.Combine(_f.BuiltInBundles, name))]),
            Sorted(content.prefetchedPaths));
        _f.StepUntil(() => _f.Raised.Contains("server"));
        // An entry goes away when the start-up takes it, so an empty list shows that no bundle was
        // decoded in vain.
        Assert.Empty(content.prefetchedPaths);
        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Empty(_f.Errors);
        Assert.Equal(Sorted([.. cached, .. builtIn]), Sorted(DownloadImages.LoadedBundles.Keys));
    }

    /// <summary>
    /// Needs a started game, since it works on that game's world, and must run before the first
    /// step to be ahead of the loader. Right after the call the web layer holds just the list's
    /// address.
    /// </summary>
    private void PrefetchServerPhase()
    {
        var world = _f.Host.World;
        DownloadImages.PrefetchServerBundles(world.Web, world.Content, _f.ServerUrl, _f.DataFolder, _f.BuiltInBundles);
        Assert.Equal([_f.ServerUrl + "android/" + DownloadImages.ServerListName], world.Web.PrefetchedUrls);
    }

    [Fact]
    public void A_first_start_with_the_server_phase_prefetched_downloads_and_records_the_same_and_leaves_no_prefetch_behind()
    {
        _f.StartGame();
        PrefetchServerPhase();
        _f.StepUntil(() => _f.Raised.Contains("server"));

        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Empty(_f.Errors);
        Assert.Equal(["Downloading bundle cards_classic from server", "Downloading bundle cards_festive from server"], Downloads());
        Assert.Equal($"cards_classic {ServerClassic}\ncards_festive {ServerFestive}\n", File.ReadAllText(_f.CacheList));
        foreach (var name in new[] { "cards_classic", "cards_festive" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(_f.ServerBundles, name)), File.ReadAllBytes(Path.Combine(_f.DataFolder, name)));
        Assert.Equal("2", DownloadImages.LoadedBundles["cards_classic"].version);
        Assert.NotNull(DownloadImages.GetSpriteByName("snowflake_CARD"));
        // Leftovers here would mean that the prefetch fetched or decoded something the start-up
        // then loaded by itself.
        Assert.Empty(_f.Host.World.Web.PrefetchedUrls);
        Assert.Empty(_f.Host.World.Content.prefetchedPaths);
    }

    [Fact]
    public void A_sprite_loaded_later_replaces_the_one_of_the_same_name_phase_by_phase()
    {
        // Each phase gets one bundle with a sprite named shared: alpha is cached, beta is built in
        // and gamma is on the server. The server lists alpha and beta at the versions already
        // held, so only gamma is downloaded.
        WriteBundle(_f.DataFolder, "alpha", "1", "shared", "only_alpha");
        File.WriteAllText(_f.CacheList, "alpha 1\n");
        WriteBundle(_f.BuiltInBundles, "beta", "1", "shared");
        File.WriteAllText(Path.Combine(_f.BuiltInBundles, DownloadImages.DefaultListName), "beta 1\n");
        WriteBundle(_f.ServerBundles, "gamma", "1", "shared");
        File.WriteAllText(Path.Combine(_f.ServerBundles, DownloadImages.ServerListName), "alpha 1\nbeta 1\ngamma 1\n");
        // Reads the table directly because GetSpriteByName logs a line when a sprite is missing.
        Sprite? Shared() => DownloadImages.Sprites.GetValueOrDefault("shared");
        Sprite? From(string bundle) => DownloadImages.LoadedBundles[bundle].GetSprite("shared");

        _f.StartGame();
        _f.StepUntil(() => _f.Raised.Contains("updated"));
        Assert.Same(From("alpha"), Shared());
        _f.StepUntil(() => _f.Raised.Contains("default"));
        Assert.Same(From("beta"), Shared());
        _f.StepUntil(() => _f.Raised.Contains("server"));
        Assert.Same(From("gamma"), Shared());

        Assert.Equal(["Downloading bundle gamma from server"], Downloads());
        // Replacing shared does not unload alpha; its other sprite still comes from it.
        Assert.Same(DownloadImages.LoadedBundles["alpha"].GetSprite("only_alpha"), DownloadImages.GetSpriteByName("only_alpha"));
        Assert.Empty(_f.Errors);
    }

    [Fact]
    public void Downloaded_currency_icons_stay_in_use_on_the_next_start_instead_of_the_shipped_ones()
    {
        // The shipped server list has no currencies line, so the test adds one. JPY_purple is the
        // sprite that shows the downloaded copy is in use.
        WriteBundle(_f.ServerBundles, "currencies", "2", "GBP_purple", "JPY_purple");
        File.AppendAllText(Path.Combine(_f.ServerBundles, DownloadImages.ServerListName), "currencies 77\n");

        _f.RunStartUp();
        Assert.Contains("Downloading bundle currencies from server", Downloads());
        Assert.NotNull(DownloadImages.GetSpriteByName("JPY_purple"));

        _f.RunStartUp();
        Assert.Equal(1, _f.Count("No new bundles from server."));
        Assert.Equal("2", DownloadImages.LoadedBundles["currencies"].version);
        Assert.NotNull(DownloadImages.GetSpriteByName("JPY_purple"));
        // Two entries would mean the built-in currencies had been loaded beside the cached one.
        Assert.Single(_f.Host.World.Content.loadedBundles, b => b.name == "currencies");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_server_list_is_tried_four_times_half_a_second_apart_and_the_game_goes_on_without_it_after_the_last(int failures)
    {
        // Renaming the list makes the server answer 404 for it while the bundles stay available,
        // and renaming it back ends the failures.
        var list = Path.Combine(_f.ServerBundles, DownloadImages.ServerListName);
        var hidden = list + ".hidden";
        File.Move(list, hidden);
        var attemptTimes = new List<double>();
        using var timing = DebugDev.AddSink((_, message) =>
        {
            // The host is looked up when a message arrives, since there is no game yet when the
            // sink is added. Game time is recorded, so the gaps do not depend on the machine's
            // speed.
            if (message.StartsWith(ListError, StringComparison.Ordinal))
                attemptTimes.Add(_f.Host.Time.timeAsDouble);
        });

        var loader = _f.StartGame();
        _f.StepUntil(() => attemptTimes.Count == failures);
        // The wait before the next attempt runs on game time, which stands still between steps, so
        // the list is back before that attempt is made. With four failures it stays hidden.
        if (failures < DownloadImages.ServerListAttempts)
            File.Move(hidden, list);
        _f.StepUntil(() => _f.Raised.Contains("server"));

        Assert.Equal(failures, attemptTimes.Count);
        Assert.All(_f.Errors.Where(e => e.StartsWith(ListError, StringComparison.Ordinal)), e => Assert.Contains("404", e));
        for (var i = 1; i < attemptTimes.Count; i++)
            Assert.InRange(attemptTimes[i] - attemptTimes[i - 1], DownloadImages.OnlineCheckSeconds, DownloadImages.OnlineCheckSeconds + 0.1);
        // The last failure is not counted because no retry follows it: 1 failure gives 1, 3 give
        // 3, and 4 still give 3.
        Assert.Equal(Math.Min(failures, 3), loader.tries);
        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.True(DownloadImages.ImagesReady);

        var gaveUp = failures == DownloadImages.ServerListAttempts;
        Assert.Equal(gaveUp ? 1 : 0, _f.CountStartingWith("Server bundles could not be fetched after 4 attempts"));
        Assert.Equal(gaveUp ? 0 : 2, Downloads().Length);
        // After giving up, the built-in cards_classic stays in use; otherwise the downloaded copy
        // has replaced it.
        Assert.Equal(gaveUp ? "1" : "2", DownloadImages.LoadedBundles["cards_classic"].version);
    }

    [Fact]
    public void Without_a_network_the_server_list_waits_for_one_before_it_is_tried_again()
    {
        _f.StartGame(serverUrl: ArtworkFixture.DeadServerUrl());
        // Set after StartGame, which makes the host, and before any step, so the loader never sees
        // a network at first.
        _f.Host.Reachability.Current = NetworkReachability.NotReachable;

        _f.StepUntil(() => _f.CountStartingWith(ListError) == 1);
        // Three seconds is far more than the wait between attempts, so only the missing network
        // can be holding back the second one.
        _f.Host.Advance(3);
        Assert.Equal(1, _f.CountStartingWith(ListError));
        Assert.DoesNotContain("server", _f.Raised);

        _f.Host.Reachability.Current = NetworkReachability.ReachableViaCarrierDataNetwork;
        _f.StepUntil(() => _f.Raised.Contains("server"));

        // The first attempt was made without a network and still counts, which leaves three more
        // once one is reachable.
        Assert.Equal(4, _f.CountStartingWith(ListError));
        Assert.Equal(1, _f.CountStartingWith("Server bundles could not be fetched after 4 attempts"));
        Assert.Equal(["updated", "default", "server"], _f.Raised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Broken_and_missing_bundle_files_end_their_phase_and_a_broken_cached_copy_is_fetched_again(bool serverPhasePrefetched)
    {
        // The list claims the server's own version for cards_classic, but its file is garbage, and
        // ghost has no file at all.
        File.WriteAllText(_f.CacheList, $"cards_classic {ServerClassic}\nghost 7\n");
        File.WriteAllText(Path.Combine(_f.DataFolder, "cards_classic"), "not a bundle");
        var symbols = Path.Combine(_f.BuiltInBundles, "symbols");
        // Cutting the file to its first 1000 bytes leaves a built-in bundle that is present and
        // listed but cannot be loaded.
        File.WriteAllBytes(symbols, File.ReadAllBytes(symbols)[..1000]);

        // The prefetch goes by the lists alone, so it guesses wrong here: cards_classic and symbols look current.
        _f.StartGame();
        if (serverPhasePrefetched)
            PrefetchServerPhase();
        _f.StepUntil(() => _f.Raised.Contains("server"));

        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Equal(1, _f.Count("Loaded Updated Bundles"));
        Assert.Equal(1, _f.Count("Loaded Default Bundles"));
        foreach (var name in new[] { "cards_classic", "ghost", "symbols" })
            Assert.Single(_f.Errors, e => e.StartsWith($"ERROR loading bundle {name}: ", StringComparison.Ordinal));

        // symbols is on the server's list but not on the server: that download fails and the check goes on.
        Assert.Equal(
            ["Downloading bundle cards_classic from server", "Downloading bundle symbols from server", "Downloading bundle cards_festive from server"],
            Downloads());
        Assert.Single(_f.Errors, e => e.StartsWith("ERROR downloading bundle from server: ", StringComparison.Ordinal)
            && e.EndsWith(" " + _f.ServerUrl + "android/symbols", StringComparison.Ordinal));
        // The cached list already named the server's version, yet the bundle was downloaded: what
        // counts as current is a bundle that loaded, not a line in the list.
        Assert.Equal("2", DownloadImages.LoadedBundles["cards_classic"].version);
        Assert.DoesNotContain("symbols", DownloadImages.LoadedBundles.Keys);
        Assert.DoesNotContain("symbols", DownloadImages.CurrentCRCs.Keys);
        // ghost keeps its line because Record carries over complete lines it is not asked about;
        // symbols gets none because its download failed.
        Assert.Equal($"cards_classic {ServerClassic}\nghost 7\ncards_festive {ServerFestive}\n", File.ReadAllText(_f.CacheList));
    }

    [Fact]
    public void An_unreadable_built_in_list_skips_the_built_in_bundles_and_currencies_and_the_server_fills_in()
    {
        File.Delete(Path.Combine(_f.BuiltInBundles, DownloadImages.DefaultListName));

        _f.RunStartUp();

        Assert.Equal(["updated", "default", "server"], _f.Raised);
        Assert.Single(_f.Errors, e => e.StartsWith("ERROR reading default bundles.txt: ", StringComparison.Ordinal));
        // The notification is raised even so, because the server phase and its listeners must not
        // wait for a built-in phase that cannot finish.
        Assert.Equal(0, _f.Count("Loaded Default Bundles"));
        // Nothing is loaded, so every server line is new; only two of them are really on the server.
        Assert.Equal(6, Downloads().Length);
        Assert.Equal(["cards_classic", "cards_festive"], Sorted(DownloadImages.LoadedBundles.Keys));
        // GBP_purple comes from currencies, which the server does not list, so nothing fills that
        // gap.
        Assert.Null(DownloadImages.GetSpriteByName("GBP_purple"));
    }

    [Fact]
    public void Bundle_names_that_could_leave_the_data_folder_or_overwrite_its_files_are_refused_before_any_file_or_request()
    {
        // The names cover parent folders, subfolders, both kinds of slash, and files that the data
        // folder keeps for itself.
        string[] hostile = ["../escape", "sub/dir", "..\\win", "device-id", DownloadImages.UpdatedListName, ".hidden"];
        File.WriteAllText(
            Path.Combine(_f.ServerBundles, DownloadImages.ServerListName),
            string.Concat(hostile.Select(name => name + " 1\n")) + $"cards_festive {ServerFestive}\n");
        File.AppendAllText(Path.Combine(_f.BuiltInBundles, DownloadImages.DefaultListName), "../../outside 1\n");
        File.WriteAllText(Path.Combine(_f.DataFolder, "device-id"), "kept");
        // Taken before the start and compared at the end. Joined to their folders, "../escape" and
        // "../../outside" would both land in this parent folder, so a file written there would
        // change the listing.
        var outside = Sorted(Directory.GetFileSystemEntries(Path.GetDirectoryName(_f.DataFolder)!));

        _f.RunStartUp();

        foreach (var name in hostile)
            Assert.Single(_f.Errors, e => e.StartsWith($"Refused bundle name \"{name}\" in bundlesDebug.txt", StringComparison.Ordinal));
        Assert.Single(_f.Errors, e => e.StartsWith("Refused bundle name \"../../outside\" in bundles.txt", StringComparison.Ordinal));
        // One refused line does not end the list: cards_festive comes last and is still fetched.
        Assert.Equal(["Downloading bundle cards_festive from server"], Downloads());
        Assert.Equal(Sorted([DownloadImages.UpdatedListName, "cards_festive", "device-id"]), DataFiles());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_f.DataFolder, "device-id")));
        Assert.Equal($"cards_festive {ServerFestive}\n", File.ReadAllText(_f.CacheList));
        Assert.Equal(outside, Sorted(Directory.GetFileSystemEntries(Path.GetDirectoryName(_f.DataFolder)!)));
    }

    [Fact]
    public void Unloading_one_bundle_drops_its_sprites_and_textures_and_destroying_the_loader_releases_everything()
    {
        _f.RunStartUp();
        var textures = _f.Host.Renderer.LiveTextureCount;
        var festive = DownloadImages.LoadedBundles["cards_festive"];
        var festiveTextures = festive.textures.Count;
        // Without textures in the bundle, the subtraction below would hold even if nothing were
        // released.
        Assert.NotEqual(0, festiveTextures);

        DownloadImages.TryUnload("cards_festive");
        // The second call finds the bundle gone and only logs that, so unloading twice does no
        // harm.
        DownloadImages.TryUnload("cards_festive");

        Assert.Equal(1, _f.Count("Bundle unloaded"));
        Assert.Equal(1, _f.Count("Bundle was not loaded"));
        Assert.False(festive.isLoaded);
        Assert.Equal(textures - festiveTextures, _f.Host.Renderer.LiveTextureCount);
        Assert.Null(DownloadImages.GetSpriteByName("snowflake_CARD"));
        // The count is one because the lookup just above was the first to miss; another missing
        // lookup before this line would change it.
        Assert.Equal(1, _f.Count("couldn't find sprite for snowflake_CARD"));
        Assert.NotNull(DownloadImages.GetSpriteByName("lucky7_CARD"));

        // Quits without disposing the host, so the renderer can still be asked for its texture
        // count.
        _f.Host.Quit();

        Assert.Equal(0, _f.Host.Renderer.LiveTextureCount);
        Assert.Empty(DownloadImages.LoadedBundles);
        Assert.Empty(DownloadImages.Sprites);
        Assert.False(DownloadImages.ImagesReady);
        Assert.Null(DownloadImages.instance);
        _f.Raised.Clear();
        // The fixture's handlers were added in StartGame; raising the notification by hand shows
        // that they went with the loader.
        DownloadImages.OnServerImagesLoaded.Raise();
        Assert.Empty(_f.Raised);
    }

    [Fact]
    public void A_second_loader_destroys_itself_and_the_first_runs_the_only_start_up()
    {
        DownloadImages? second = null;
        // The fixture adds its own loader before calling build, so the one made here is the
        // second.
        var first = _f.StartGame(build: scene => second = scene.CreateGameObject("Again").AddComponent<DownloadImages>(d => d._serverURL = _f.ServerUrl));

        _f.StepUntil(() => _f.Raised.Contains("server"));

        Assert.True(second!.isDestroyed);
        Assert.Same(first, DownloadImages.instance);
        // A second start-up would log this line again and repeat the downloads and notifications.
        Assert.Equal(1, _f.Count("No Updated Bundles"));
        Assert.Equal(2, Downloads().Length);
        Assert.Equal(["updated", "default", "server"], _f.Raised);
    }
}
