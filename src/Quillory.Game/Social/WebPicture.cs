using System.Globalization;
using Quillory.Engine;
using Quillory.Engine.Content;
using Quillory.Engine.Net;
using Quillory.Engine.Rendering;
using Quillory.Engine.UI;

/// <summary>
/// A player's picture from the web: the initials of the name show until the picture arrives, and stay when it
/// cannot be had (a bad address, too large, too slow, not a PNG or JPEG). The texture is this component's and
/// is released when another picture replaces it or the component goes.
/// </summary>
public sealed class WebPicture : Component
{
    /// <summary>Pictures larger than this are refused unread: the addresses come from other players.</summary>
    public const long MaxBytes = 2L * 1024 * 1024;

    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(15);

    public Image? photo;

    public Text? initials;

    /// <summary>Where pictures are downloaded through; the world's when not set.</summary>
    public WebRequests? webRequests;

    private ITexture? _texture;

    private int _request;

    /// <summary>The address shown or being fetched; "" when none.</summary>
    public string url { get; private set; } = "";

    /// <summary>True once the current address's picture is on show.</summary>
    public bool loaded { get; private set; }

    /// <summary>The first letters of the first two words, upper case: "Ada L" gives "AL".</summary>
    public static string InitialsOf(string name)
    {
        var letters = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Take(2)
            .Select(word => StringInfo.GetNextTextElement(word).ToUpper(CultureInfo.CurrentCulture));
        return string.Concat(letters);
    }

    /// <summary>Shows the initials of <paramref name="name"/> and, when <paramref name="address"/> is given, fetches it.</summary>
    public void Show(string name, string address)
    {
        ShowInitials(name);
        if (address == url && (loaded || _request > 0 && address.Length > 0))
        {
            if (loaded)
                ShowLoaded();
            return;
        }
        Clear();
        url = address ?? "";
        if (url.Length == 0)
            return;
        var request = ++_request;
        (webRequests ?? World.Web).DownloadImage(url, MaxBytes, DownloadTimeout, result => Arrived(request, result));
    }

    /// <summary>Shows a sprite the game already has, or the initials when there is none.</summary>
    public void ShowSprite(string name, Sprite? sprite)
    {
        ShowInitials(name);
        Clear();
        if (sprite is null || photo is null)
            return;
        photo.sprite = sprite;
        photo.enabled = true;
        if (initials is not null)
            initials.enabled = false;
    }

    protected override void OnDestroy() => Clear();

    private void ShowInitials(string name)
    {
        if (initials is not null)
        {
            initials.text = InitialsOf(name);
            initials.enabled = true;
        }
        if (photo is not null && !loaded)
            photo.enabled = false;
    }

    private void ShowLoaded()
    {
        if (photo is not null)
            photo.enabled = true;
        if (initials is not null)
            initials.enabled = false;
    }

    private void Arrived(int request, WebResult<byte[]> download)
    {
        if (isDestroyed || request != _request)
            return;
        if (!download.Success)
        {
            DebugDev.Log("picture download failed for " + url + ": " + download.ErrorText);
            return;
        }
        RgbaImage image;
        try
        {
            image = ImageDecoder.Decode(download.Body);
        }
        catch (ImageFormatException error)
        {
            DebugDev.Log("picture unreadable at " + url + ": " + error.Message);
            return;
        }
        _texture = World.Graphics.CreateTexture(image.Width, image.Height, image.Pixels);
        if (photo is not null)
            photo.sprite = Sprite.Create(_texture, "Picture");
        loaded = true;
        ShowLoaded();
    }

    private void Clear()
    {
        _request++;
        loaded = false;
        url = "";
        if (photo is not null)
        {
            photo.sprite = null;
            photo.enabled = false;
        }
        if (_texture is not null)
        {
            World.Graphics.Release(_texture);
            _texture = null;
        }
    }

    /// <summary>A round picture with its initials behind it, filling <paramref name="holder"/>.</summary>
    public static WebPicture Build(GameObject holder, SceneKit kit, float size)
    {
        ArgumentNullException.ThrowIfNull(kit);
        var disc = SceneKit.Shape(holder, "Initials Disc", Frame.Sized(size, size), ScenePalette.PanelEdge, size / 2f);
        var letters = kit.Label(disc.gameObject, "Initials", Frame.Sized(size, size), new TextStyle { Size = size * 0.4f, Bold = true });
        var photo = SceneKit.Shape(holder, "Photo", Frame.Sized(size, size), ScenePalette.Sprite, size / 2f);
        photo.preserveAspect = true;
        photo.enabled = false;
        return holder.AddComponent<WebPicture>(p =>
        {
            p.photo = photo;
            p.initials = letters;
        });
    }
}
