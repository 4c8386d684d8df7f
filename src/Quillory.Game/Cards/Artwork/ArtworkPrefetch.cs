using Quillory.Engine;

/// <summary>
/// Sits in the first scene and gets ahead of <see cref="DownloadImages"/> in the main scene while the splash shows:
/// it decodes, off the loop, the bundles the first two phases load, and once the download server is up it fetches
/// the server's list and the bundles it will download, decoding each as it arrives, and makes their textures a few
/// bundles a frame. The loading screen then only checks the files and takes them.
/// </summary>
public sealed class ArtworkPrefetch : Component
{
    /// <summary>Base address of the download server; empty: the server phase is not prefetched.</summary>
    public string serverURL = "";

    /// <summary>True once the download server answers; the server phase is prefetched from then on.</summary>
    public Func<bool> serverReady = static () => true;

    /// <summary>Prefetched bundles given their textures in one splash frame, so no frame of it stalls for long.</summary>
    public const int BundlesPerFrame = 2;

    private bool _startupPrefetched;
    private bool _serverPrefetched;

    private string DataFolder => Application.persistentDataPath;

    private string BuiltInFolder => Path.Combine(Application.builtInDataPath, DownloadImages.PlatformFolder);

    protected override void Update()
    {
        // From the first frame on, so reading the lists and starting the decoders is not before the splash's clock.
        if (!_startupPrefetched)
        {
            _startupPrefetched = true;
            DownloadImages.PrefetchStartupBundles(World.Content, DataFolder, BuiltInFolder);
        }
        // The splash's frames are idle: the loading screen then only takes the textures.
        World.Content.UploadPrefetched(BundlesPerFrame);
        if (_serverPrefetched || serverURL.Length == 0 || !serverReady())
            return;
        _serverPrefetched = true;
        DownloadImages.PrefetchServerBundles(World.Web, World.Content, serverURL, DataFolder, BuiltInFolder);
    }
}
