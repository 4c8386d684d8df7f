using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.ContentGen.Png;

namespace Quillory.ContentGen.Bundles;

/// <summary>
/// Writes a bundle as a zip of its PNG files and "manifest.json". Entries go in a fixed order with a
/// fixed timestamp, so the same bundle always gives the same bytes and therefore the same version.
/// </summary>
internal static class BundleWriter
{
    public const string ManifestFile = "manifest.json";

    private static readonly DateTimeOffset FixedTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static byte[] Write(Bundle bundle)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, ManifestFile, Manifest(bundle), CompressionLevel.SmallestSize);
            foreach (var image in bundle.Images)
            {
                var png = PngWriter.Encode(image.Image.Width, image.Image.Height, image.Image.ToRgba8());
                // PNG data is already deflated; storing it keeps loading cheap.
                AddEntry(zip, image.File, png, CompressionLevel.NoCompression);
            }
        }

        return output.ToArray();
    }

    /// <summary>The version tag of a bundle file: its CRC-32 as decimal text.</summary>
    public static string Version(ReadOnlySpan<byte> bundleFile) => Crc32.HashToUInt32(bundleFile).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static byte[] Manifest(Bundle bundle)
    {
        var manifest = new ManifestJson(bundle.Name, bundle.Revision,
            [.. bundle.Sprites.Select(s => new SpriteJson(s.Name, s.File, s.Rect is { } r ? [r.X, r.Y, r.Width, r.Height] : null))]);
        return JsonSerializer.SerializeToUtf8Bytes(manifest, JsonOptions);
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    private sealed record ManifestJson(string Name, string Version, IReadOnlyList<SpriteJson> Sprites);

    private sealed record SpriteJson(string Name, string File, int[]? Rect);
}
