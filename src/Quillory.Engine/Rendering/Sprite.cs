namespace Quillory.Engine.Rendering;

/// <summary>A named region of a texture, in the texture's pixels.</summary>
public sealed class Sprite
{
    public Sprite(ITexture texture, Rect rect, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        this.rect = rect;
        this.name = name;
    }

    public ITexture texture { get; }

    public Rect rect { get; }

    public string name { get; }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(ITexture texture, string name = "") => new(texture, new Rect(0, 0, texture.Width, texture.Height), name);

    public override string ToString() => name;
}
