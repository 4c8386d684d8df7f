/// <summary>A picture for one image slot, as the minigame settings name it; the JSON member names are the field names.</summary>
public class ImageInfo
{
    /// <summary>The identifier of the slot (an <see cref="ImageChanger"/> or <see cref="ImageChangerSprite"/>).</summary>
    public string imagePlacement = "";

    /// <summary>The sprite to show there, looked up with <see cref="DownloadImages.GetSpriteByName"/>.</summary>
    public string spriteName = "";
}
