using Quillory.Engine.Content;
using Quillory.Engine.Rendering;

/// <summary>
/// Loads, when a screen asks, a sprite the start-up loads left out, from the bundle file that holds it, and keeps
/// that one loaded: asking for another releases it, so only one such image is in memory at a time.
/// </summary>
public sealed class OnDemandSprite(ContentLoader content)
{
    private string? _name;
    private SpriteBundle? _bundle;
    private BundleLoadOperation? _loading;

    /// <summary>True while a requested sprite's file is being read.</summary>
    public bool isLoading => _loading is not null;

    /// <summary>
    /// Calls <paramref name="ready"/> on the loop with the sprite (null when its file fails to load): at once when it
    /// is the one loaded, else once its file has been read. The sprite handed out before is released first, so it
    /// must not be drawn any more; an answer overtaken by a later request is dropped.
    /// </summary>
    public void Request(string spriteName, string bundlePath, Action<Sprite?> ready)
    {
        if (_name == spriteName && _bundle?.GetSprite(spriteName) is { } loaded)
        {
            ready(loaded);
            return;
        }
        Release();
        _name = spriteName;
        var operation = content.LoadBundleAsync(bundlePath, name => name == spriteName);
        _loading = operation;
        operation.completed += finished =>
        {
            if (!ReferenceEquals(finished, _loading))
            {
                finished.bundle?.Unload();
                return;
            }
            _loading = null;
            _bundle = finished.bundle;
            if (finished.error is { } error)
                DebugDev.LogError("ERROR loading " + spriteName + ": " + error);
            ready(_bundle?.GetSprite(spriteName));
        };
    }

    /// <summary>Unloads the sprite held and drops an answer still on its way.</summary>
    public void Release()
    {
        _bundle?.Unload();
        _bundle = null;
        _name = null;
        _loading = null;
    }
}
