using Quillory.Engine;
using Quillory.Engine.Rendering;

/// <summary>A named image slot on a world-space sprite renderer; see <see cref="ImageChanger"/>.</summary>
public sealed class ImageChangerSprite : Component
{
    /// <summary>The slot's identifier, matched against <see cref="ImageInfo.imagePlacement"/>.</summary>
    public string _imageIdentifier = "";

    public SpriteRenderer? _displayImage;

    /// <summary>Shows the sprite on the held renderer, or on this object's own; none keeps the current picture.</summary>
    public void AssignImage(Sprite? sprite)
    {
        _displayImage ??= GetComponent<SpriteRenderer>();
        if (_displayImage is not null && sprite is not null)
            _displayImage.sprite = sprite;
    }

    public string getImageIdentifier() => _imageIdentifier;
}
