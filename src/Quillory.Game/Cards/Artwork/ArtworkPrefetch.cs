using Quillory.Engine;

/// <summary>
/// Sits in the first scene and starts decoding, off the loop, the artwork bundles that <see cref="DownloadImages"/>
/// loads first in the main scene, so that while the splash shows the pixels are made and the loading screen
/// only turns them into textures.
/// </summary>
public sealed class ArtworkPrefetch : Component
{
    protected override void Awake() =>
        DownloadImages.PrefetchStartupBundles(World.Content, Application.persistentDataPath, Path.Combine(Application.builtInDataPath, DownloadImages.PlatformFolder));
}
