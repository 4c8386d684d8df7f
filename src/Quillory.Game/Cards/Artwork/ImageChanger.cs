using Quillory.Engine;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>A named image slot on a UI image, filled by whoever knows what the slot should show (the minigame settings).</summary>
public sealed class ImageChanger : Component
{
    /// <summary>The slot's identifier, matched against <see cref="ImageInfo.imagePlacement"/>.</summary>
    public string _imageIdentifier = "";

    public Image? _displayImage;

    /// <summary>Shows the sprite on the held image, or on this object's own; none keeps the current picture.</summary>
    public void AssignImage(Sprite? sprite)
    {
        _displayImage ??= GetComponent<Image>();
        if (_displayImage is not null && sprite is not null)
            _displayImage.sprite = sprite;
    }

    public string getImageIdentifier() => _imageIdentifier;
}
