using Quillory.Engine.Content;
using Quillory.ContentGen.Raster;

namespace Quillory.ContentGen.Bundles;

/// <summary>A sprite's place in its bundle: the image file and, for atlas sprites, the rectangle in it.</summary>
internal sealed record SpriteEntry(string Name, string File, PixelRect? Rect = null);


/// <summary>An image file of a bundle.</summary>
internal sealed record ImageFile(string File, Canvas Image);

/// <summary>The contents of one bundle before it is written: images and the sprites they hold.</summary>
internal sealed class Bundle(string name, string revision)
{
    private readonly List<ImageFile> _images = [];
    private readonly List<SpriteEntry> _sprites = [];

    public string Name { get; } = name;

    /// <summary>The design revision written into the manifest; the list files carry the file's CRC instead.</summary>
    public string Revision { get; } = revision;

    public IReadOnlyList<ImageFile> Images => _images;

    public IReadOnlyList<SpriteEntry> Sprites => _sprites;

    /// <summary>Adds an image as its own file holding one whole-image sprite.</summary>
    public Bundle Add(string spriteName, Canvas image)
    {
        var file = spriteName + ".png";
        AddImage(file, image);
        _sprites.Add(new SpriteEntry(spriteName, file));
        return this;
    }

    /// <summary>Packs the images into one atlas file; each becomes a sprite with its rectangle.</summary>
    public Bundle AddAtlas(string file, IReadOnlyList<(string Name, Canvas Image)> images)
    {
        var (atlas, placed) = AtlasPacker.Pack(images);
        AddImage(file, atlas);
        _sprites.AddRange(placed.Select(p => new SpriteEntry(p.Name, file, p.Rect)));
        return this;
    }

    private void AddImage(string file, Canvas image)
    {
        if (_images.Any(i => i.File == file))
        {
            throw new InvalidOperationException($"bundle {Name} already has a file {file}");
        }

        _images.Add(new ImageFile(file, image));
    }
}
