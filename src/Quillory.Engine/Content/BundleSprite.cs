namespace Quillory.Engine.Content;

/// <summary>A sprite of a loaded bundle: the decoded image that holds it and its rectangle there.</summary>
public sealed class BundleSprite
{
    internal BundleSprite(string name, string imageFile, RgbaImage image, PixelRect rect)
    {
        Name = name;
        ImageFile = imageFile;
        Image = image;
        Rect = rect;
    }

    public string Name { get; }

    /// <summary>The file inside the bundle the pixels came from; atlas sprites share one.</summary>
    public string ImageFile { get; }

    /// <summary>The whole decoded image; shared between sprites of the same atlas.</summary>
    public RgbaImage Image { get; }

    public PixelRect Rect { get; }

    /// <summary>The sprite's own pixels, cut out of the atlas when it is one.</summary>
    public RgbaImage ToImage() => Rect == Image.Bounds ? Image : Image.Crop(Rect);
}
