using System.IO.Compression;
using System.Text.Json;

namespace Quillory.Engine.Content;

/// <summary>Writes content bundles: images encoded as PNG plus the manifest naming their sprites.</summary>
public sealed class ContentBundleBuilder
{
    private readonly string _name;
    private readonly string _version;
    // Zip entries carry a fixed time and keep insertion order, so the same content gives the same bytes.
    private static readonly DateTimeOffset FixedEntryTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(string File, RgbaImage Image)> _images = [];
    private readonly List<ManifestSprite> _sprites = [];

    public ContentBundleBuilder(string name, string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
        _version = version;
    }

    /// <summary>Adds an image file (e.g. an atlas) that sprites can then name.</summary>
    public ContentBundleBuilder AddImage(string file, RgbaImage image)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (file == BundleManifest.FileName || _images.Exists(i => i.File == file))
            throw new ArgumentException($"Image file '{file}' is already in the bundle", nameof(file));
        _images.Add((file, image));
        return this;
    }

    /// <summary>Adds a sprite covering all of an added image, or only rect of it for an atlas.</summary>
    public ContentBundleBuilder AddSprite(string name, string imageFile, PixelRect? rect = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var image = _images.Find(i => i.File == imageFile).Image;
        if (image is null)
            throw new ArgumentException($"Image file '{imageFile}' has not been added", nameof(imageFile));
        if (rect is { } r && (r.IsEmpty || !image.Bounds.Contains(r)))
            throw new ArgumentOutOfRangeException(nameof(rect), $"{r} is not inside '{imageFile}'");
        if (_sprites.Exists(s => s.Name == name))
            throw new ArgumentException($"Sprite '{name}' is already in the bundle", nameof(name));
        var manifestRect = rect is { } given ? new ManifestRect(given.x, given.y, given.width, given.height) : null;
        _sprites.Add(new ManifestSprite(name, imageFile, manifestRect));
        return this;
    }

    /// <summary>Adds a sprite with its own image file, named after the sprite.</summary>
    public ContentBundleBuilder AddSprite(string name, RgbaImage image) =>
        AddImage(name + ".png", image).AddSprite(name, name + ".png");

    public void WriteTo(Stream output)
    {
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var manifest = new BundleManifest(_name, _version, _sprites);
        using (var stream = CreateEntry(archive, BundleManifest.FileName, CompressionLevel.Optimal))
            JsonSerializer.Serialize(stream, manifest, BundleManifestJson.Default.BundleManifest);

        foreach (var (file, image) in _images)
        {
            // PNG data is already deflated; storing it avoids compressing twice.
            using var stream = CreateEntry(archive, file, CompressionLevel.NoCompression);
            PngEncoder.Encode(image, stream);
        }
    }

    private static Stream CreateEntry(ZipArchive archive, string name, CompressionLevel level)
    {
        var entry = archive.CreateEntry(name, level);
        entry.LastWriteTime = FixedEntryTime;
        return entry.Open();
    }

    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }
}
