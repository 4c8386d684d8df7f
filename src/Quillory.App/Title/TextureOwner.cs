using Quillory.Engine;
using Quillory.Engine.Rendering;

namespace Quillory.App.Title;

/// <summary>Holds the textures a scene made for itself and releases them when the scene goes.</summary>
public sealed class TextureOwner : Component
{
    private readonly List<ITexture> _textures = [];
    private IGraphicsResources? _graphics;

    public int Count => _textures.Count;

    /// <summary>Creates a texture from RGBA8 pixels, owned from now on, as a sprite over all of it.</summary>
    public Sprite Create(IGraphicsResources graphics, int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        if (_graphics is not null && !ReferenceEquals(_graphics, graphics))
            throw new ArgumentException("Every texture of one owner comes from the same graphics backend", nameof(graphics));
        _graphics = graphics;
        var texture = graphics.CreateTexture(width, height, rgba);
        _textures.Add(texture);
        return Sprite.Create(texture, name);
    }

    protected override void OnDestroy()
    {
        foreach (var texture in _textures)
            _graphics!.Release(texture);
        _textures.Clear();
    }
}
