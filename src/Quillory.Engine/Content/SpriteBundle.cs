using Quillory.Engine.Rendering;

namespace Quillory.Engine.Content;

/// <summary>
/// A content bundle loaded for drawing: its sprites on textures of the world's graphics, one texture per
/// image file (every sprite of an atlas shares its image's texture). Unloading releases the textures;
/// sprites taken from it must not be drawn afterwards.
/// </summary>
public sealed class SpriteBundle
{
    private readonly ContentLoader _loader;
    private readonly List<ITexture> _textures;
    private Dictionary<string, Sprite> _sprites;

    internal SpriteBundle(ContentLoader loader, string name, string version, Dictionary<string, Sprite> sprites, List<ITexture> textures, IReadOnlyList<string> leftOut)
    {
        _loader = loader;
        this.name = name;
        this.version = version;
        _sprites = sprites;
        _textures = textures;
        leftOutSprites = leftOut;
    }

    /// <summary>The bundle's own name, from its manifest.</summary>
    public string name { get; }

    public string version { get; }

    public bool isLoaded { get; private set; } = true;

    /// <summary>Every sprite by name; empty once unloaded.</summary>
    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;

    /// <summary>The textures this bundle holds, one per image file.</summary>
    public IReadOnlyList<ITexture> textures => _textures;

    public Sprite? GetSprite(string spriteName) => _sprites.GetValueOrDefault(spriteName);

    /// <summary>
    /// The file's sprites the loader's filter left out (no texture, not in <see cref="sprites"/>), in manifest order;
    /// load the file again with a filter that keeps them to draw them.
    /// </summary>
    public IReadOnlyList<string> leftOutSprites { get; }

    /// <summary>Every sprite of the bundle, in manifest order.</summary>
    public Sprite[] LoadAllSprites() => [.. _sprites.Values];

    /// <summary>Releases the textures and forgets the sprites; unloading twice does nothing.</summary>
    public void Unload()
    {
        if (!isLoaded)
            return;
        isLoaded = false;
        _sprites = [];
        _loader.Release(this, _textures);
        _textures.Clear();
    }

    public override string ToString() => name;
}
