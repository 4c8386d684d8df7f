using System.IO.Compression;
using System.Text.Json;

namespace Quillory.Engine.Content;

/// <summary>
/// A loaded content bundle: a zip of PNG images and a manifest naming the sprites in them.
/// Loading runs off the frame loop; the caller completes the task on the loop.
/// </summary>
public sealed class ContentBundle
{
    /// <summary>A single entry larger than this is refused, so a hostile zip cannot exhaust memory.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    private Dictionary<string, BundleSprite> _sprites;

    private ContentBundle(string name, string version, Dictionary<string, BundleSprite> sprites, IReadOnlyList<string> leftOut)
    {
        Name = name;
        Version = version;
        _sprites = sprites;
        LeftOut = leftOut;
    }

    /// <summary>The bundle's own name, from its manifest.</summary>
    public string Name { get; }

    public string Version { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Every sprite by name; empty once unloaded.</summary>
    public IReadOnlyDictionary<string, BundleSprite> Sprites => _sprites;

    public BundleSprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The manifest's sprites the load's filter left out, in manifest order: a later load can ask for them.</summary>
    public IReadOnlyList<string> LeftOut { get; }

    /// <summary>Drops the decoded images; the bundle holds nothing afterwards.</summary>
    public void Unload()
    {
        _sprites = [];
        IsLoaded = false;
    }

    /// <summary>Loads a bundle file; fails with <see cref="ContentLoadException"/> for a missing, corrupt or truncated file.</summary>
    public static async Task<ContentBundle> LoadAsync(string path, CancellationToken cancellationToken = default)
    {
        var bytes = await ReadFileAsync(path, cancellationToken).ConfigureAwait(false);
        return await Task.Run(() => Load(bytes, path), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A bundle file's bytes; fails with <see cref="ContentLoadException"/> when it cannot be read.</summary>
    internal static async Task<byte[]> ReadFileAsync(string path, CancellationToken cancellationToken = default)
    {
        try
        {
            return await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentLoadException(path, $"the file cannot be read ({e.Message})", e);
        }
    }

    /// <summary>Loads a bundle from a stream (read to its end; not closed).</summary>
    public static async Task<ContentBundle> LoadAsync(Stream stream, string sourceName, CancellationToken cancellationToken = default)
    {
        var buffer = new MemoryStream();
        try
        {
            await stream.CopyToAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw new ContentLoadException(sourceName, $"the stream cannot be read ({e.Message})", e);
        }
        var bytes = buffer.ToArray();
        return await Task.Run(() => Load(bytes, sourceName), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Loads a bundle held in memory, on the calling thread.</summary>
    public static ContentBundle Load(byte[] bytes, string sourceName) => Load(bytes, sourceName, null);

    /// <summary>
    /// Loads a bundle held in memory, on the calling thread, with only the sprites keepSprite accepts (all when null):
    /// an image no kept sprite uses is neither read nor decoded.
    /// </summary>
    public static ContentBundle Load(byte[] bytes, string sourceName, Func<string, bool>? keepSprite)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var manifest = ReadManifest(archive, sourceName);
            var leftOut = new List<string>();
            var sprites = DecodeSprites(archive, manifest, sourceName, keepSprite, leftOut);
            return new ContentBundle(manifest.Name, manifest.Version, sprites, leftOut);
        }
        catch (ContentLoadException)
        {
            throw;
        }
        catch (InvalidDataException e)
        {
            throw new ContentLoadException(sourceName, $"it is not a valid zip archive ({e.Message})", e);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Bundle bytes come from disk or the network: whatever is wrong with them fails this load only.
            throw new ContentLoadException(sourceName, $"it cannot be read ({e.Message})", e);
        }
    }

    private static BundleManifest ReadManifest(ZipArchive archive, string sourceName)
    {
        var entry = archive.GetEntry(BundleManifest.FileName)
            ?? throw new ContentLoadException(sourceName, $"it has no {BundleManifest.FileName}");
        BundleManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(ReadEntry(entry, sourceName), BundleManifestJson.Default.BundleManifest);
        }
        catch (JsonException e)
        {
            throw new ContentLoadException(sourceName, $"{BundleManifest.FileName} is not valid JSON ({e.Message})", e);
        }
        if (manifest is null || string.IsNullOrEmpty(manifest.Name))
            throw new ContentLoadException(sourceName, $"{BundleManifest.FileName} names no bundle");
        if (manifest.Sprites is null)
            throw new ContentLoadException(sourceName, $"{BundleManifest.FileName} lists no sprites");
        return manifest with { Version = manifest.Version ?? "" };
    }

    /// <summary>The kept sprites with their decoded images; the names of the others go into <paramref name="leftOut"/>.</summary>
    private static Dictionary<string, BundleSprite> DecodeSprites(ZipArchive archive, BundleManifest manifest, string sourceName, Func<string, bool>? keepSprite, List<string> leftOut)
    {
        // The zip is read in order on this thread; the images, the costly part, are decoded side by side.
        var kept = new List<ManifestSprite>();
        var files = new List<string>();
        var encoded = new List<byte[]>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var seenFiles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in manifest.Sprites)
        {
            if (entry is null || string.IsNullOrEmpty(entry.Name) || string.IsNullOrEmpty(entry.Image))
                throw new ContentLoadException(sourceName, "a sprite in the manifest has no name or no image");
            if (!names.Add(entry.Name))
                throw new ContentLoadException(sourceName, $"sprite '{entry.Name}' is listed twice");
            if (keepSprite is not null && !keepSprite(entry.Name))
            {
                leftOut.Add(entry.Name);
                continue;
            }
            kept.Add(entry);
            if (!seenFiles.Add(entry.Image))
                continue;
            var file = archive.GetEntry(entry.Image)
                ?? throw new ContentLoadException(sourceName, $"image '{entry.Image}' named in the manifest is not in the bundle");
            files.Add(entry.Image);
            encoded.Add(ReadEntry(file, sourceName));
        }

        var decoded = new RgbaImage?[files.Count];
        var broken = new ImageFormatException?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            try
            {
                decoded[i] = ImageDecoder.Decode(encoded[i]);
            }
            catch (ImageFormatException e)
            {
                broken[i] = e;
            }
        });
        var images = new Dictionary<string, RgbaImage>(StringComparer.Ordinal);
        for (var i = 0; i < files.Count; i++)
        {
            if (broken[i] is { } e)
                throw new ContentLoadException(sourceName, $"image '{files[i]}' is broken: {e.Message}", e);
            images.Add(files[i], decoded[i]!);
        }

        var sprites = new Dictionary<string, BundleSprite>(StringComparer.Ordinal);
        foreach (var entry in kept)
        {
            var image = images[entry.Image];
            var rect = entry.Rect?.ToPixelRect() ?? image.Bounds;
            if (rect.IsEmpty || !image.Bounds.Contains(rect))
                throw new ContentLoadException(sourceName, $"sprite '{entry.Name}' has rectangle {rect} outside its {image.Width}×{image.Height} image '{entry.Image}'");
            sprites.Add(entry.Name, new BundleSprite(entry.Name, entry.Image, image, rect));
        }
        return sprites;
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, string sourceName)
    {
        if (entry.Length > MaxEntryBytes)
            throw new ContentLoadException(sourceName, $"'{entry.FullName}' is too large ({entry.Length} bytes)");
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }
}
