using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillory.Server.Social;

/// <summary>
/// The address of a profile picture this server draws: <c>{origin}/social/picture/{key}.png?size={size}</c>. Others
/// are only ever shown one rebuilt from its key, so a stored address can point nowhere else.
/// </summary>
internal static partial class PictureAddress
{
    public const int DefaultSize = 200;

    [GeneratedRegex(@"^/social/picture/(?<key>[A-Za-z0-9_-]{43})\.png$", RegexOptions.CultureInvariant)]
    private static partial Regex PicturePath();

    [GeneratedRegex(@"^(\?size=(?<size>[0-9]{1,4}))?$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureQuery();

    public static string Build(string origin, string key, int size) =>
        $"{origin}/social/picture/{key}.png?size={size.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The picture key and size of one of our picture addresses (on any host); false for anything else.</summary>
    public static bool TryParse(string? address, out string key, out int size)
    {
        key = "";
        size = DefaultSize;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")
            || uri.UserInfo.Length != 0 || uri.Fragment.Length != 0)
            return false;
        var path = PicturePath().Match(uri.AbsolutePath);
        var query = PictureQuery().Match(uri.Query);
        if (!path.Success || !query.Success)
            return false;
        if (query.Groups["size"].Success)
            size = int.Parse(query.Groups["size"].Value, CultureInfo.InvariantCulture);
        if (size is < ProfilePicture.MinSize or > ProfilePicture.MaxSize)
            return false;
        key = path.Groups["key"].Value;
        return true;
    }
}
