using System.Runtime;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Content;

/// <summary>
/// Loads content bundles for one world: the file is read and decoded on the thread pool, then, on the
/// loop, each image file becomes one texture and each manifest entry a <see cref="Sprite"/> on it.
/// Every texture it creates is released when its bundle is unloaded or the world is disposed.
/// A file can be prefetched: decoded ahead, while something else shows, and taken by its load later.
/// </summary>
public sealed class ContentLoader : IDisposable
{
    private readonly IGraphicsResources _graphics;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly IEngineLog _log;
    private readonly List<SpriteBundle> _loaded = [];
    private readonly Dictionary<string, Task<Prefetched?>> _prefetched = new(StringComparer.Ordinal);
    private int _loadsInFlight;
    private bool _disposed;

    internal ContentLoader(IGraphicsResources graphics, MainThreadDispatcher dispatcher, IEngineLog log)
    {
        _graphics = graphics;
        _dispatcher = dispatcher;
        _log = log;
    }

    /// <summary>
    /// Which sprites loads and prefetches keep, by sprite name (all when null); the others are not decoded and get no
    /// texture. Set it before the first prefetch: a prefetch decodes with the filter of its time.
    /// </summary>
    public Func<string, bool>? keepSprite { get; set; }

    /// <summary>The bundles loaded and not yet unloaded, in the order they finished loading.</summary>
    public IReadOnlyList<SpriteBundle> loadedBundles => _loaded;

    /// <summary>Full paths of the files prefetched and not yet taken by a load.</summary>
    public IReadOnlyCollection<string> prefetchedPaths => _prefetched.Keys;

    /// <summary>Starts loading a bundle file; a prefetch of the same file is taken when the file still holds the bytes it read.</summary>
    public BundleLoadOperation LoadBundleAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_prefetched.Remove(Path.GetFullPath(path), out var ahead))
        {
            var keep = keepSprite;
            return Start(path, () => TakePrefetchedAsync(path, ahead, keep));
        }
        return Start(path, LoadFileAsync(path, keepSprite));
    }

    /// <summary>
    /// Starts loading a bundle file with only the sprites <paramref name="keep"/> accepts, whatever <see cref="keepSprite"/>
    /// says: how a sprite left out at start-up is loaded when a screen needs it. No prefetch is taken.
    /// </summary>
    public BundleLoadOperation LoadBundleAsync(string path, Func<string, bool> keep)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(keep);
        return Start(path, LoadFileAsync(path, keep));
    }

    /// <summary>
    /// Reads and decodes a bundle file off the loop ahead of its <see cref="LoadBundleAsync(string)"/>, which then
    /// only makes the textures. No textures are made and nothing is logged here; a file that fails is read again
    /// by its load, which reports the error. Prefetching a file twice does nothing.
    /// </summary>
    public void Prefetch(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var key = Path.GetFullPath(path);
        if (_disposed || _prefetched.ContainsKey(key))
            return;
        var keep = keepSprite;
        _prefetched[key] = Task.Run(async () =>
        {
            try
            {
                return Decode(await ContentBundle.ReadFileAsync(path).ConfigureAwait(false), path, keep);
            }
            catch (ContentLoadException)
            {
                return null;
            }
        });
    }

    /// <summary>
    /// Decodes off the loop the bytes about to be written to <paramref name="path"/> (a download, say), for its
    /// later load to take as <see cref="Prefetch(string)"/> would. The load takes them only when the file then
    /// holds exactly these bytes; otherwise it decodes the file as it is.
    /// </summary>
    public void Prefetch(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        var key = Path.GetFullPath(path);
        if (_disposed || _prefetched.ContainsKey(key))
            return;
        var keep = keepSprite;
        _prefetched[key] = Task.Run(() => Decode(bytes, path, keep));
    }

    /// <summary>Completes when the prefetch of that file has read and decoded it (or failed to).</summary>
    internal Task WhenPrefetched(string path) =>
        _prefetched.TryGetValue(Path.GetFullPath(path), out var ahead) ? ahead : Task.CompletedTask;

    /// <summary>Forgets every prefetch no load has taken, so its decoded images can be freed.</summary>
    public void DropPrefetched() => _prefetched.Clear();

    /// <summary>Starts loading a bundle already in memory (just downloaded, say); sourceName names it in errors.</summary>
    public BundleLoadOperation LoadBundleAsync(byte[] bytes, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var keep = keepSprite;
        return Start(sourceName, () => Task.Run(() => ContentBundle.Load(bytes, sourceName, keep)));
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public void UnloadAll()
    {
        foreach (var bundle in _loaded.ToArray())
            bundle.Unload();
    }

    /// <summary>Unloads everything; loads still running complete with an error and make no textures.</summary>
    public void Dispose()
    {
        _disposed = true;
        DropPrefetched();
        UnloadAll();
    }

    internal void Release(SpriteBundle bundle, IReadOnlyList<ITexture> textures)
    {
        _loaded.Remove(bundle);
        foreach (var texture in textures)
            _graphics.Release(texture);
    }

    /// <summary>The prefetched bundle when the file is unchanged since it was read; else the file as it is now.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1849:Call async methods when in an async method", Justification = "Decoding bytes already read is CPU work, and this runs off the loop already.")]
    private static async Task<ContentBundle> TakePrefetchedAsync(string path, Task<Prefetched?> ahead, Func<string, bool>? keep)
    {
        var early = await ahead.ConfigureAwait(false);
        var bytes = await ContentBundle.ReadFileAsync(path).ConfigureAwait(false);
        return early is not null && bytes.AsSpan().SequenceEqual(early.Bytes) ? early.Bundle : ContentBundle.Load(bytes, path, keep);
    }

    private static Func<Task<ContentBundle>> LoadFileAsync(string path, Func<string, bool>? keep) => async () =>
    {
        var bytes = await ContentBundle.ReadFileAsync(path).ConfigureAwait(false);
        return await Task.Run(() => ContentBundle.Load(bytes, path, keep)).ConfigureAwait(false);
    };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Any failure of the load, whatever its source, becomes the operation's error, delivered on the loop.")]
    private BundleLoadOperation Start(string source, Func<Task<ContentBundle>> load)
    {
        var operation = new BundleLoadOperation(source);
        _loadsInFlight++;
        operation.OffLoopWork = Task.Run(async () =>
        {
            ContentBundle? decoded = null;
            string? failure = null;
            try
            {
                decoded = await load().ConfigureAwait(false);
            }
            catch (ContentLoadException e)
            {
                failure = e.Message;
            }
            catch (Exception e)
            {
                failure = $"Content bundle '{source}' could not be loaded: {e.Message}";
            }
            _dispatcher.Post(() => Finish(operation, decoded, failure));
        });
        return operation;
    }

    private void Finish(BundleLoadOperation operation, ContentBundle? decoded, string? failure)
    {
        _loadsInFlight--;
        if (_disposed)
        {
            operation.Complete(null, $"Content bundle '{operation.source}' was still loading when the world closed");
            return;
        }
        SpriteBundle? bundle = null;
        if (decoded is not null && !TryUpload(decoded, out bundle, out failure))
            bundle = null;
        if (failure is not null)
            _log.Error(failure);
        else
            _loaded.Add(bundle!);
        // Counted before the completion, whose handlers may start the next batch.
        var lastOfBatch = _loadsInFlight == 0;
        operation.Complete(bundle, failure);
        if (decoded is not null)
            FreeDecodedImages(compact: lastOfBatch);
    }

    /// <summary>
    /// A bundle's file bytes and decoded images are large objects, which only a full collection frees; a game
    /// allocates too little for one to come by itself, so they would stay for the whole run. Collecting as each
    /// upload ends keeps them from piling up on top of the textures while a loading screen shows. The last load of
    /// a batch also compacts, so the emptied regions go back to the system; compacting earlier would copy the
    /// images still waiting for their upload.
    /// </summary>
    private static void FreeDecodedImages(bool compact)
    {
        if (compact)
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }

    private bool TryUpload(ContentBundle decoded, out SpriteBundle? bundle, out string? failure)
    {
        var textures = new Dictionary<string, ITexture>(StringComparer.Ordinal);
        try
        {
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var (spriteName, source) in decoded.Sprites)
            {
                if (!textures.TryGetValue(source.ImageFile, out var texture))
                {
                    var image = source.Image;
                    texture = _graphics.CreateTexture(image.Width, image.Height, image.Pixels);
                    textures.Add(source.ImageFile, texture);
                }
                var rect = source.Rect;
                sprites.Add(spriteName, new Sprite(texture, new Rect(rect.x, rect.y, rect.width, rect.height), spriteName));
            }
            bundle = new SpriteBundle(this, decoded.Name, decoded.Version, sprites, [.. textures.Values], decoded.LeftOut);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            foreach (var texture in textures.Values)
                _graphics.Release(texture);
            bundle = null;
            failure = $"Content bundle '{decoded.Name}' could not be uploaded: {e.Message}";
            return false;
        }
        finally
        {
            // The pixels live on the textures now; the decoded copies are not needed.
            decoded.Unload();
        }
    }

    /// <summary>A prefetch's decoding; null when the bytes are no bundle (its load reports that).</summary>
    private static Prefetched? Decode(byte[] bytes, string path, Func<string, bool>? keep)
    {
        try
        {
            return new Prefetched(bytes, ContentBundle.Load(bytes, path, keep));
        }
        catch (ContentLoadException)
        {
            return null;
        }
    }

    private sealed record Prefetched(byte[] Bytes, ContentBundle Bundle);
}
