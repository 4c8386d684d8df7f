using Quillory.Engine;

/// <summary>
/// Sits in the first scene and gets ahead of <see cref="DownloadImages"/> in the main scene while the splash shows:
/// it decodes, off the loop, the bundles the first two phases load, and once the download server is up it fetches
/// the server's list and the bundles it will download, decoding each as it arrives. The loading screen then only
/// turns the pixels into textures.
/// </summary>
public sealed class ArtworkPrefetch : Component
{
    /// <summary>Base address of the download server; empty: the server phase is not prefetched.</summary>
    public string serverURL = "";

    /// <summary>True once the download server answers; the server phase is prefetched from then on.</summary>
    public Func<bool> serverReady = static () => true;

    private bool _serverPrefetched;

    private string DataFolder => Application.persistentDataPath;

    private string BuiltInFolder => Path.Combine(Application.builtInDataPath, DownloadImages.PlatformFolder);

    protected override void Awake() => DownloadImages.PrefetchStartupBundles(World.Content, DataFolder, BuiltInFolder);

    protected override void Update()
    {
        if (_serverPrefetched || serverURL.Length == 0 || !serverReady())
            return;
        _serverPrefetched = true;
        DownloadImages.PrefetchServerBundles(World.Web, World.Content, serverURL, DataFolder, BuiltInFolder);
    }
}
