using Quillory.Engine.Content;
using Quillory.Engine.Rendering;

namespace Quillory.Engine.UI;

/// <summary>
/// The sprites of a content bundle on the GPU: one texture per image file, and each named sprite a
/// rectangle of it, so the sprites of an atlas share their texture. Release frees the textures.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly IGraphicsResources _graphics;
    private readonly List<ITexture> _textures = [];
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private SpriteAtlas(IGraphicsResources graphics) => _graphics = graphics;

    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;

    public bool isReleased { get; private set; }

    /// <summary>Uploads the images of a loaded bundle; call on the frame loop.</summary>
    public static SpriteAtlas FromBundle(IGraphicsResources graphics, ContentBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        ArgumentNullException.ThrowIfNull(bundle);
        var atlas = new SpriteAtlas(graphics);
        var byImage = new Dictionary<RgbaImage, ITexture>(ReferenceEqualityComparer.Instance);
        foreach (var (name, entry) in bundle.Sprites)
        {
            if (!byImage.TryGetValue(entry.Image, out var texture))
            {
                texture = graphics.CreateTexture(entry.Image.Width, entry.Image.Height, entry.Image.Pixels);
                byImage.Add(entry.Image, texture);
                atlas._textures.Add(texture);
            }
            var r = entry.Rect;
            atlas._sprites.Add(name, new Sprite(texture, new Rect(r.x, r.y, r.width, r.height), name));
        }
        return atlas;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        ObjectDisposedException.ThrowIf(isReleased, this);
        return _sprites.GetValueOrDefault(name);
    }

    public void Release()
    {
        if (isReleased)
            return;
        isReleased = true;
        foreach (var texture in _textures)
            _graphics.Release(texture);
        _textures.Clear();
        _sprites.Clear();
    }
}
