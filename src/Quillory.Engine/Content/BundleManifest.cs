using System.Text.Json.Serialization;

namespace Quillory.Engine.Content;

/// <summary>The manifest.json of a content bundle: its name, version and sprites.</summary>
public sealed record BundleManifest(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("sprites")] IReadOnlyList<ManifestSprite> Sprites)
{
    public const string FileName = "manifest.json";
}

/// <summary>One sprite of a manifest: a name, the image file holding it and, for atlases, its rectangle in that image.</summary>
public sealed record ManifestSprite(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("image")] string Image,
    [property: JsonPropertyName("rect")] ManifestRect? Rect = null);

/// <summary>A source rectangle in image pixels.</summary>
public sealed record ManifestRect(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height)
{
    public PixelRect ToPixelRect() => new(X, Y, Width, Height);
}

[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BundleManifest))]
internal sealed partial class BundleManifestJson : JsonSerializerContext;
