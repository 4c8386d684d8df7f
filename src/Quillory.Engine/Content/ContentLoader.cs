using System.Runtime;
using System.Security.Cryptography;
using Quillory.Engine.Hosting;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.Content;

/// <summary>
/// Loads content bundles for one world: the file is read and decoded on the thread pool, then, on the
/// loop, each image file becomes one texture and each manifest entry a <see cref="Sprite"/> on it.
/// Every texture it creates is released when its bundle is unloaded or the world is disposed.
/// A file can be prefetched: decoded ahead, while something else shows, and taken by its load later;
/// <see cref="UploadPrefetched"/> makes its textures ahead too, a few bundles a frame.
/// </summary>
public sealed class ContentLoader : IDisposable
{
    private readonly IGraphicsResources _graphics;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly IEngineLog _log;
    private readonly List<SpriteBundle> _loaded = [];
    private readonly Dictionary<string, Ahead> _prefetched = new(StringComparer.Ordinal);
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
            if (ahead.Decoded is { Uploaded: { } uploaded } early)
                return StartUploaded(path, early.Hash, uploaded, keep);
            return Start(path, () => TakePrefetchedAsync(path, ahead.Work, keep));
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
        var ahead = new Ahead();
        ahead.Work = Task.Run(async () =>
        {
            Prefetched? decoded;
            try
            {
                decoded = Decode(await ContentBundle.ReadFileAsync(path).ConfigureAwait(false), path, keep);
            }
            catch (ContentLoadException)
            {
                decoded = null;
            }
            _dispatcher.Post(() => ahead.Arrive(decoded));
            return decoded;
        });
        _prefetched[key] = ahead;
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
        var ahead = new Ahead();
        ahead.Work = Task.Run(() =>
        {
            var decoded = Decode(bytes, path, keep);
            _dispatcher.Post(() => ahead.Arrive(decoded));
            return decoded;
        });
        _prefetched[key] = ahead;
    }

    /// <summary>Completes when the prefetch of that file has read and decoded it (or failed to).</summary>
    internal Task WhenPrefetched(string path) =>
        _prefetched.TryGetValue(Path.GetFullPath(path), out var ahead) ? ahead.Work : Task.CompletedTask;

    /// <summary>
    /// Makes the textures of up to <paramref name="bundles"/> prefetches that are decoded and have none yet, so their
    /// loads only check the file; call it on the loop, a few a frame. Once the last waiting one is made, the
    /// decoded copies are collected. A bundle that cannot be uploaded is forgotten: its load reads it again.
    /// </summary>
    public void UploadPrefetched(int bundles)
    {
        var made = 0;
        var waiting = false;
        List<string>? broken = null;
        foreach (var (key, ahead) in _prefetched)
        {
            if (ahead.Decoded is not { Uploaded: null } early)
            {
                waiting |= !ahead.Arrived;
                continue;
            }
            if (made == bundles)
            {
                waiting = true;
                break;
            }
            made++;
            if (TryUpload(early.Bundle, out var uploaded, out _))
                early.Take(uploaded);
            else
                (broken ??= []).Add(key);
        }
        foreach (var key in broken ?? [])
            _prefetched.Remove(key);
        if (made > 0 && !waiting)
            FreeDecodedImages(compact: true);
    }

    /// <summary>Forgets every prefetch no load has taken, so its decoded images can be freed, and releases the textures made for them.</summary>
    public void DropPrefetched()
    {
        foreach (var ahead in _prefetched.Values)
            ahead.Decoded?.Uploaded?.Unload();
        _prefetched.Clear();
    }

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
        return early?.Bytes is { } earlyBytes && bytes.AsSpan().SequenceEqual(earlyBytes) ? early.Bundle : ContentBundle.Load(bytes, path, keep);
    }

    /// <summary>
    /// A load whose textures were made ahead: taken when the file still holds the bytes they came from (the same
    /// SHA-256, read without holding the file in memory); else they are released and the file is loaded as it is now.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Any failure of the load, whatever its source, becomes the operation's error, delivered on the loop.")]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1849:Call async methods when in an async method", Justification = "Decoding bytes already read is CPU work, and this runs off the loop already.")]
    private BundleLoadOperation StartUploaded(string path, byte[] earlyHash, SpriteBundle uploaded, Func<string, bool>? keep)
    {
        var operation = new BundleLoadOperation(path);
        _loadsInFlight++;
        operation.OffLoopWork = Task.Run(async () =>
        {
            var unchanged = false;
            ContentBundle? decoded = null;
            string? failure = null;
            try
            {
                unchanged = await HashFileAsync(path).ConfigureAwait(false) is { } hash && hash.AsSpan().SequenceEqual(earlyHash);
                if (!unchanged)
                    decoded = ContentBundle.Load(await ContentBundle.ReadFileAsync(path).ConfigureAwait(false), path, keep);
            }
            catch (ContentLoadException e)
            {
                failure = e.Message;
            }
            catch (Exception e)
            {
                failure = $"Content bundle '{path}' could not be loaded: {e.Message}";
            }
            _dispatcher.Post(() =>
            {
                if (unchanged)
                {
                    FinishUploaded(operation, uploaded);
                    return;
                }
                uploaded.Unload();
                Finish(operation, decoded, failure);
            });
        });
        return operation;
    }

    private void FinishUploaded(BundleLoadOperation operation, SpriteBundle uploaded)
    {
        _loadsInFlight--;
        if (_disposed)
        {
            uploaded.Unload();
            operation.Complete(null, $"Content bundle '{operation.source}' was still loading when the world closed");
            return;
        }
        _loaded.Add(uploaded);
        // Nothing large to free: the decoded copies went when the textures were made.
        operation.Complete(uploaded, null);
    }

    /// <summary>The file's SHA-256, or null when it cannot be read (its load then says why).</summary>
    private static async Task<byte[]?> HashFileAsync(string path)
    {
        try
        {
            var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16, useAsync: true);
            await using (file.ConfigureAwait(false))
                return await SHA256.HashDataAsync(file).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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

    private bool TryUpload(ContentBundle decoded, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SpriteBundle? bundle, out string? failure)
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

    /// <summary>One prefetch: its off-loop work, and on the loop what it decoded once that has been posted back.</summary>
    private sealed class Ahead
    {
        public Task<Prefetched?> Work { get; set; } = Task.FromResult<Prefetched?>(null);

        public bool Arrived { get; private set; }

        public Prefetched? Decoded { get; private set; }

        public void Arrive(Prefetched? decoded)
        {
            Arrived = true;
            Decoded = decoded;
        }
    }

    private sealed class Prefetched(byte[] bytes, ContentBundle bundle)
    {
        /// <summary>The file's bytes as decoded, for its load to compare; let go of once the textures are made.</summary>
        public byte[]? Bytes { get; private set; } = bytes;

        public byte[] Hash { get; } = SHA256.HashData(bytes);

        public ContentBundle Bundle { get; } = bundle;

        /// <summary>The bundle's textures, made on the loop ahead of its load; null until then.</summary>
        public SpriteBundle? Uploaded { get; private set; }

        public void Take(SpriteBundle uploaded)
        {
            Uploaded = uploaded;
            Bytes = null;
        }
    }
}
