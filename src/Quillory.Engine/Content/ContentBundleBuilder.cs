using System.IO.Compression;
using System.Text.Json;

namespace Quillory.Engine.Content;

/// <summary>Writes content bundles: images encoded as PNG plus the manifest naming their sprites.</summary>
public sealed class ContentBundleBuilder
{
    private readonly string _name;
    private readonly string _version;
    private readonly Dictionary<string, RgbaImage> _images = new(StringComparer.Ordinal);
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
        if (file == BundleManifest.FileName || !_images.TryAdd(file, image))
            throw new ArgumentException($"Image file '{file}' is already in the bundle", nameof(file));
        return this;
    }

    /// <summary>Adds a sprite covering all of an added image, or only rect of it for an atlas.</summary>
    public ContentBundleBuilder AddSprite(string name, string imageFile, PixelRect? rect = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_images.TryGetValue(imageFile, out var image))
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
        using (var stream = archive.CreateEntry(BundleManifest.FileName, CompressionLevel.Optimal).Open())
            JsonSerializer.Serialize(stream, manifest, BundleManifestJson.Default.BundleManifest);

        foreach (var (file, image) in _images)
        {
            // PNG data is already deflated; storing it avoids compressing twice.
            using var stream = archive.CreateEntry(file, CompressionLevel.NoCompression).Open();
            PngEncoder.Encode(image, stream);
        }
    }

    public byte[] ToArray()
    {
        using var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }
}
