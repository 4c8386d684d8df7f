using System.Collections;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;
using Quillory.Engine.Storage;
using Quillory.Engine.Hosting;

/// <summary>
/// Loads the artwork bundles at start-up, in three phases that each start the next: the bundles downloaded
/// earlier (listed in "updatedbundles.txt" in the data folder), the built-in bundles (the built-in list
/// plus "currencies", unless a downloaded copy is loaded already), then the server's list, downloading
/// every bundle whose version differs from the loaded one. Every sprite of every loaded bundle (but those <see cref="KeepSprite"/> leaves out) is in <see cref="Sprites"/>; a later-loaded sprite
/// replaces an earlier one of the same name.
/// </summary>
/// <remarks>
/// <para>The player is never left on the loading screen by the artwork:</para>
/// <para>- When the server list still fails after its fourth attempt, the game goes on with the bundles it
/// has: that is logged and <see cref="OnServerImagesLoaded"/> fires anyway. The next start tries again.</para>
/// <para>- A bundle file that cannot be loaded (missing, corrupt) is logged and counts as finished, so its
/// phase ends. Its version is forgotten, so a broken cached copy is shadowed by the built-in one and
/// downloaded again from the server in the same start.</para>
/// <para><see cref="ImagesReady"/> becomes true just before <see cref="OnServerImagesLoaded"/> fires, and
/// that fires only once the bundles reloaded after downloads have finished loading, so every slot updated
/// on it finds the new sprites. Both stay so until this component is destroyed.</para>
/// <para>The server phase's downloads are all sent as soon as its list is in, and each is decoded as it
/// arrives; they are still saved, recorded and logged one by one in the list's order. The splash can get
/// the list and those downloads ahead (<see cref="PrefetchServerBundles"/>); the phase then takes them.</para>
/// <para>Bundle names from every list are refused unless <see cref="BundleNames.IsSafe"/> holds, before any
/// file is read, written or requested.</para>
/// </remarks>
public sealed class DownloadImages : Component
{
    public const string UpdatedListName = "updatedbundles.txt";
    public const string DefaultListName = "bundles.txt";
    public const string ServerListName = "bundlesDebug.txt";
    public const string PlatformFolder = "android";
    public const string CurrenciesBundle = "currencies";

    // The temporary file's suffix has a dot, so a leftover can never pass for a bundle name; the next download overwrites it.
    private static readonly AtomicWriteOptions Downloaded = new() { TempSuffix = ".download" };

    /// <summary>The server list is fetched again while <see cref="tries"/> is at most this: four attempts in all.</summary>
    public const int LastRetryTry = 2;

    public const int ServerListAttempts = LastRetryTry + 2;

    /// <summary>Scaled seconds between checks of the network before the server list is fetched again.</summary>
    public const float OnlineCheckSeconds = 0.5f;

    private static readonly WorldLocal<bool> ImagesReadySlot = new();
    /// <summary>Set when the server phase has ended; image slots show bundle sprites only from then on.</summary>
    public static bool ImagesReady { get => ImagesReadySlot.Value; set => ImagesReadySlot.Value = value; }

    private static readonly WorldLocal<DownloadImages?> InstanceSlot = new();
    public static DownloadImages? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private static readonly WorldLocal<Notification> OnUpdatedImagesLoadedSlot = new(static () => new Notification());
    public static Notification OnUpdatedImagesLoaded => OnUpdatedImagesLoadedSlot.Value;
    private static readonly WorldLocal<Notification> OnDefaultImagesLoadedSlot = new(static () => new Notification());
    public static Notification OnDefaultImagesLoaded => OnDefaultImagesLoadedSlot.Value;
    private static readonly WorldLocal<Notification> OnServerImagesLoadedSlot = new(static () => new Notification());
    public static Notification OnServerImagesLoaded => OnServerImagesLoadedSlot.Value;

    /// <summary>Base address of the download server (scene setting).</summary>
    public string _serverURL = "";

    private static readonly WorldLocal<Dictionary<string, Sprite>> SpritesSlot = new(static () => new(StringComparer.Ordinal));
    /// <summary>Every sprite of every loaded bundle, by sprite name.</summary>
    public static Dictionary<string, Sprite> Sprites { get => SpritesSlot.Value; set => SpritesSlot.Value = value; }

    private static readonly WorldLocal<Dictionary<string, SpriteBundle>> LoadedBundlesSlot = new(static () => new(StringComparer.Ordinal));
    /// <summary>The loaded bundles, by the bundle's own name.</summary>
    public static Dictionary<string, SpriteBundle> LoadedBundles { get => LoadedBundlesSlot.Value; set => LoadedBundlesSlot.Value = value; }

    private static readonly WorldLocal<Dictionary<string, string>> CurrentCRCsSlot = new(static () => new(StringComparer.Ordinal));
    /// <summary>The version tag of each bundle as loaded.</summary>
    public static Dictionary<string, string> CurrentCRCs { get => CurrentCRCsSlot.Value; set => CurrentCRCsSlot.Value = value; }

    /// <summary>Bundle loads started by the current phase and not yet finished.</summary>
    public int pendingLoads;

    /// <summary>Retries of the server list fetch so far.</summary>
    public int tries;

    private readonly List<BundleLoadOperation> _loading = [];
    private int _requestsInFlight;

    /// <summary>Bundle loads running now, counted or not (the reloads after downloads are not counted in <see cref="pendingLoads"/>).</summary>
    public int LoadsInFlight => _loading.Count;

    /// <summary>True while a bundle load (an on-demand sprite's too) or a server request runs off the loop; its answer arrives on a later frame.</summary>
    internal bool IsWaitingOffLoop => _loading.Count > 0 || _requestsInFlight > 0 || _onDemand is { isLoading: true };

    /// <summary>Suffix of the full-screen card backgrounds the bundles carry; no screen draws them, so they are not loaded.</summary>
    public const string UnusedBackgroundSuffix = "_BG";

    /// <summary>
    /// Suffix of the card bodies only the scratch screen draws, one at a time: they are left out at start-up and
    /// loaded when their card is played (<see cref="RequestSprite"/>).
    /// </summary>
    public const string OnDemandSuffix = "_SCRATCH";

    /// <summary>Whether a bundle sprite is decoded and given a texture at start-up: every one but those no screen draws and the on-demand ones.</summary>
    public static bool KeepSprite(string spriteName) =>
        !spriteName.EndsWith(UnusedBackgroundSuffix, StringComparison.Ordinal) && !spriteName.EndsWith(OnDemandSuffix, StringComparison.Ordinal);

    /// <summary>The bundle file holding each on-demand sprite of the loaded bundles, by sprite name.</summary>
    private static readonly WorldLocal<Dictionary<string, string>> OnDemandFilesSlot = new(static () => new(StringComparer.Ordinal));

    private OnDemandSprite? _onDemand;

    /// <summary>
    /// Hands the sprite of that name to <paramref name="ready"/> on the loop: a loaded one at once, an on-demand one
    /// once its file is read (the one handed out before is released then, so the caller stops drawing it first);
    /// null, logged, when no bundle has it.
    /// </summary>
    public static void RequestSprite(string name, Action<Sprite?> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (Sprites.TryGetValue(name, out var loaded))
            ready(loaded);
        else if (instance?._onDemand is { } onDemand && OnDemandFilesSlot.Value.TryGetValue(name, out var file))
            onDemand.Request(name, file, ready);
        else
            ready(GetSpriteByName(name));
    }

    /// <summary>The sprite of that name, or none (logged).</summary>
    public static Sprite? GetSpriteByName(string name)
    {
        if (name is not null && Sprites.TryGetValue(name, out var sprite))
            return sprite;
        DebugDev.Log("couldn't find sprite for " + name);
        return null;
    }

    /// <summary>Unloads one bundle with its sprites.</summary>
    public static void TryUnload(string bundleName)
    {
        if (bundleName is null || !LoadedBundles.TryGetValue(bundleName, out var bundle))
        {
            DebugDev.Log("Bundle was not loaded");
            return;
        }
        Unload(bundle);
        LoadedBundles.Remove(bundleName);
        DebugDev.Log("Bundle unloaded");
    }

    /// <summary>
    /// Prefetches what the first two phases will load: every bundle of the cache list from the data folder, and
    /// the built-in bundles (with "currencies") that no cached one shadows. Lists that cannot be read and unsafe
    /// names are skipped quietly; the phases themselves report them.
    /// </summary>
    public static void PrefetchStartupBundles(ContentLoader content, string dataFolder, string builtInFolder)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.keepSprite = KeepSprite;
        var cached = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in SafeNames(Path.Combine(dataFolder, UpdatedListName)) ?? [])
        {
            cached.Add(name);
            content.Prefetch(Path.Combine(dataFolder, name));
        }
        // Without its list the built-in phase loads nothing, not even "currencies".
        if (SafeNames(Path.Combine(builtInFolder, DefaultListName)) is not { } builtIn)
            return;
        foreach (var name in builtIn.Append(CurrenciesBundle))
        {
            if (!cached.Contains(name))
                content.Prefetch(Path.Combine(builtInFolder, name));
        }
    }

    /// <summary>
    /// Prefetches the server phase: the server's list, and, as soon as it is in, every bundle on it whose version
    /// differs from the one the first two phases are about to load, each decoded as it arrives. The server phase
    /// then takes the list and the bundles (and their decoding) instead of asking again. Its own checks still
    /// decide what it downloads; a guess that turns out wrong only costs a request.
    /// </summary>
    public static void PrefetchServerBundles(WebRequests web, ContentLoader content, string serverURL, string dataFolder, string builtInFolder)
    {
        ArgumentNullException.ThrowIfNull(web);
        ArgumentNullException.ThrowIfNull(content);
        content.keepSprite = KeepSprite;
        web.Prefetch(ServerAddress(serverURL, ServerListName), list =>
        {
            if (!list.Success)
                return;
            var expected = ExpectedVersions(dataFolder, builtInFolder);
            foreach (var line in BundleList.Parse(System.Text.Encoding.UTF8.GetString(list.Body)))
            {
                if (BundleNames.IsSafe(line.name) && !(expected.TryGetValue(line.name, out var version) && version == line.version))
                    PrefetchDownload(web, content, ServerAddress(serverURL, line.name), Path.Combine(dataFolder, line.name));
            }
        });
    }

    /// <summary>The versions the first two phases will record, read from the lists alone (as if every bundle loads).</summary>
    private static Dictionary<string, string> ExpectedVersions(string dataFolder, string builtInFolder)
    {
        var versions = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in ReadSafeLines(Path.Combine(builtInFolder, DefaultListName)) ?? [])
            versions[line.name] = line.version;
        // A cached bundle shadows the built-in one, and its version with it.
        foreach (var line in ReadSafeLines(Path.Combine(dataFolder, UpdatedListName)) ?? [])
            versions[line.name] = line.version;
        return versions;
    }

    /// <summary>Fetches a bundle ahead and, once its bytes are in, decodes them for the load of the file they will be saved as.</summary>
    private static void PrefetchDownload(WebRequests web, ContentLoader content, string address, string savedAs) =>
        web.Prefetch(address, bundle =>
        {
            if (bundle.Success)
                content.Prefetch(savedAs, bundle.Body);
        });

    /// <summary>The safe names of a bundle list, or null when it cannot be read.</summary>
    private static IEnumerable<string>? SafeNames(string listPath) => ReadSafeLines(listPath)?.Select(line => line.name);

    /// <summary>The safe lines of a bundle list, or null when it cannot be read.</summary>
    private static IEnumerable<BundleLine>? ReadSafeLines(string listPath)
    {
        string text;
        try
        {
            text = File.ReadAllText(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return BundleList.Parse(text).Where(line => BundleNames.IsSafe(line.name));
    }

    protected override void Awake()
    {
        if (instance is { isDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
        World.Content.keepSprite = KeepSprite;
        _onDemand = new OnDemandSprite(World.Content);
        ImagesReady = false;
        Sprites = new(StringComparer.Ordinal);
        OnDemandFilesSlot.Value = new(StringComparer.Ordinal);
        LoadedBundles = new(StringComparer.Ordinal);
        CurrentCRCs = new(StringComparer.Ordinal);
        tries = 0;
    }

    // The chain starts on the first frame rather than when woken, so that every component created with the
    // scene has added its handlers, even for a notification raised at once (no cache list).
    protected override void Start()
    {
        if (ReferenceEquals(instance, this))
            StartCoroutine(StartUpChain());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        // A load still running when the component goes must not leave its bundle loaded for ever.
        foreach (var operation in _loading)
            operation.completed += finished => finished.bundle?.Unload();
        _loading.Clear();
        foreach (var bundle in LoadedBundles.Values)
            bundle.Unload();
        LoadedBundles.Clear();
        Sprites.Clear();
        _onDemand?.Release();
        OnDemandFilesSlot.Value.Clear();
        ImagesReady = false;
        OnUpdatedImagesLoaded.Clear();
        OnDefaultImagesLoaded.Clear();
        OnServerImagesLoaded.Clear();
        instance = null;
    }

    private string DataFolder => Application.persistentDataPath;

    private string BuiltInFolder => Path.Combine(Application.builtInDataPath, PlatformFolder);

    private IEnumerator StartUpChain()
    {
        yield return LoadUpdatedBundles();
        yield return LoadDefaultBundles();
        yield return LoadServerBundles();
    }

    private IEnumerator LoadUpdatedBundles()
    {
        pendingLoads = 0;
        var listPath = Path.Combine(DataFolder, UpdatedListName);
        if (!File.Exists(listPath))
        {
            DebugDev.Log("No Updated Bundles");
            OnUpdatedImagesLoaded.Raise();
            yield break;
        }
        string text;
        try
        {
            text = File.ReadAllText(listPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugDev.LogError("ERROR reading " + UpdatedListName + ": " + e.Message);
            text = "";
        }
        foreach (var line in SafeLines(text, UpdatedListName))
        {
            pendingLoads++;
            CurrentCRCs[line.name] = line.version;
            StartCoroutine(LoadBundle(line.name, DataFolder, counted: true));
        }
        while (pendingLoads > 0)
            yield return null;
        DebugDev.Log("Loaded Updated Bundles");
        OnUpdatedImagesLoaded.Raise();
    }

    private IEnumerator LoadDefaultBundles()
    {
        pendingLoads = 0;
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(BuiltInFolder, DefaultListName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugDev.LogError("ERROR reading default bundles.txt: " + e.Message);
            OnDefaultImagesLoaded.Raise();
            yield break;
        }
        foreach (var line in SafeLines(text, DefaultListName))
        {
            // A bundle already loaded from the cache keeps the cached version.
            if (LoadedBundles.ContainsKey(line.name))
                continue;
            pendingLoads++;
            CurrentCRCs[line.name] = line.version;
            StartCoroutine(LoadBundle(line.name, BuiltInFolder, counted: true));
        }
        // The currency icons are always loaded, listed or not; a copy downloaded earlier is newer than the
        // shipped one and stays, since its recorded version would keep the server from sending it again.
        if (!LoadedBundles.ContainsKey(CurrenciesBundle))
        {
            pendingLoads++;
            StartCoroutine(LoadBundle(CurrenciesBundle, BuiltInFolder, counted: true));
        }
        while (pendingLoads > 0)
            yield return null;
        DebugDev.Log("Loaded Default Bundles");
        OnDefaultImagesLoaded.Raise();
    }

    private IEnumerator LoadServerBundles()
    {
        while (true)
        {
            WebResult<string>? answer = null;
            _requestsInFlight++;
            World.Web.Get(ServerAddress(ServerListName), result =>
            {
                _requestsInFlight--;
                answer = result;
            });
            while (answer is null)
                yield return null;

            if (answer.Success)
            {
                DebugDev.Log("Downloaded bundles.txt from server");
                yield return UpdateCheck(answer.Body);
                yield break;
            }
            DebugDev.LogError("ERROR getting server bundles: " + answer.ErrorText);
            if (tries > LastRetryTry)
                break;
            tries++;
            yield return WaitUntilOnline();
        }
        DebugDev.LogError($"Server bundles could not be fetched after {ServerListAttempts} attempts; going on with the bundles already loaded");
        FinishServerPhase();
    }

    private IEnumerator WaitUntilOnline()
    {
        var check = new WaitForSeconds(OnlineCheckSeconds);
        do
            yield return check;
        while (World.Reachability.Current == NetworkReachability.NotReachable);
    }

    private IEnumerator UpdateCheck(string serverList)
    {
        var lines = SafeLines(serverList, ServerListName).ToList();
        // Every download the list calls for is sent at once and decoded as it arrives; they are still taken,
        // saved and recorded one by one in the list's order, so answers in by the same frame are all handled in it.
        var sent = new Dictionary<string, Download>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (IsNew(line) && !sent.ContainsKey(line.name))
                sent[line.name] = SendDownload(line.name);
        }
        var anyNew = false;
        foreach (var line in lines)
        {
            if (!IsNew(line))
                continue;
            anyNew = true;
            // A name listed twice is fetched again for its second version.
            yield return DownloadBundle(line.name, line.version, sent.Remove(line.name, out var download) ? download : SendDownload(line.name));
        }
        if (!anyNew)
            DebugDev.Log("No new bundles from server.");
        while (_loading.Count > 0)
            yield return null;
        FinishServerPhase();
    }

    private static bool IsNew(BundleLine line) => !(CurrentCRCs.TryGetValue(line.name, out var current) && current == line.version);

    private void FinishServerPhase()
    {
        // Whatever was fetched or decoded ahead and not taken by now never will be.
        World.Web.DropPrefetched();
        World.Content.DropPrefetched();
        ImagesReady = true;
        OnServerImagesLoaded.Raise();
    }

    /// <summary>Sends one bundle's download; its bytes start decoding, off the loop, for the file they will be saved as as soon as they are in.</summary>
    private Download SendDownload(string name)
    {
        var download = new Download(ServerAddress(name));
        _requestsInFlight++;
        World.Web.GetBytes(download.Address, result =>
        {
            _requestsInFlight--;
            if (result.Success)
                World.Content.Prefetch(Path.Combine(DataFolder, name), result.Body);
            download.Answer = result;
        });
        return download;
    }

    private IEnumerator DownloadBundle(string name, string version, Download download)
    {
        DebugDev.Log("Downloading bundle " + name + " from server");
        var address = download.Address;
        while (download.Answer is null)
            yield return null;
        var answer = download.Answer;

        if (!answer.Success)
        {
            DebugDev.LogError("ERROR downloading bundle from server: " + answer.ErrorText + " " + address);
            yield break;
        }
        try
        {
            Directory.CreateDirectory(DataFolder);
            AtomicFile.WriteAllBytes(Path.Combine(DataFolder, name), answer.Body, Downloaded);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugDev.LogError("ERROR saving bundle " + name + ": " + e.Message);
            yield break;
        }
        if (LoadedBundles.Remove(name, out var old))
            Unload(old);
        StartCoroutine(LoadBundle(name, DataFolder, counted: false));
        RecordInCacheList(name, version);
        CurrentCRCs[name] = version;
    }

    private void RecordInCacheList(string name, string version)
    {
        var path = Path.Combine(DataFolder, UpdatedListName);
        try
        {
            var existing = File.Exists(path) ? File.ReadAllText(path) : null;
            AtomicFile.WriteAllText(path, BundleList.Record(existing, name, version), Downloaded);
            DebugDev.Log("Updated updatedbundles.txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugDev.LogError("ERROR updating " + UpdatedListName + ": " + e.Message);
        }
    }

    private IEnumerator LoadBundle(string name, string folder, bool counted)
    {
        if (LoadedBundles.Remove(name, out var old))
        {
            Unload(old);
            yield return null;
        }
        var path = Path.Combine(folder, name);
        var operation = World.Content.LoadBundleAsync(path);
        _loading.Add(operation);
        yield return operation;
        _loading.Remove(operation);

        if (operation.bundle is { } bundle)
            Add(bundle, path);
        else
        {
            DebugDev.LogError("ERROR loading bundle " + name + ": " + operation.error);
            // Forget the version, so the update check fetches a good copy instead of trusting this one.
            CurrentCRCs.Remove(name);
        }
        if (counted)
            pendingLoads--;
    }

    private static void Add(SpriteBundle bundle, string path)
    {
        // Two files holding the same bundle: the later one replaces the earlier, which would otherwise stay loaded unreachable.
        if (LoadedBundles.Remove(bundle.name, out var same) && !ReferenceEquals(same, bundle))
            Unload(same);
        foreach (var sprite in bundle.LoadAllSprites())
            Sprites[sprite.name] = sprite;
        foreach (var name in bundle.leftOutSprites)
        {
            if (name.EndsWith(OnDemandSuffix, StringComparison.Ordinal))
                OnDemandFilesSlot.Value[name] = path;
        }
        LoadedBundles[bundle.name] = bundle;
    }

    /// <summary>Unloads a bundle and drops its sprites from the map: their textures are released, so they must not be drawn again.</summary>
    private static void Unload(SpriteBundle bundle)
    {
        foreach (var (spriteName, sprite) in bundle.sprites)
        {
            if (Sprites.TryGetValue(spriteName, out var shown) && ReferenceEquals(shown, sprite))
                Sprites.Remove(spriteName);
        }
        foreach (var name in bundle.leftOutSprites)
            OnDemandFilesSlot.Value.Remove(name);
        bundle.Unload();
    }

    private IEnumerable<BundleLine> SafeLines(string list, string listName)
    {
        foreach (var line in BundleList.Parse(list))
        {
            if (BundleNames.IsSafe(line.name))
                yield return line;
            else
                DebugDev.LogError($"Refused bundle name \"{line.name}\" in {listName}: only letters, digits, '_' and '-' are allowed");
        }
    }

    private string ServerAddress(string file) => ServerAddress(_serverURL, file);

    private sealed class Download(string address)
    {
        public string Address { get; } = address;

        public WebResult<byte[]>? Answer { get; set; }
    }

    private static string ServerAddress(string serverURL, string file) => serverURL.TrimEnd('/') + "/" + PlatformFolder + "/" + file;
}
