/*
 * Builds the JSON answer to a profile query from a stored user and a comma-separated field list.
 * Answer copies the plain fields itself and passes every other name to Picture, which either
 * recognises a picture field or refuses the request with a 400. The picture's address comes from
 * the caller's delegate, so this code needs no knowledge of hosts or routes.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillory.Server.Errors;

namespace Quillory.Server.Social;

/// <summary>
/// Answers a profile query such as <c>fields=first_name,picture.type(large)</c> in the shapes such providers use:
/// each asked field as a member, the picture as <c>picture.data.url</c>, and always the <c>id</c>.
/// </summary>
internal static partial class ProfileFields
{
    private const int MaxFields = 8;

    /// <summary>
    /// Sizes in pixels; each must stay within ProfilePicture's MinSize and MaxSize, or the picture
    /// endpoint would refuse the address built from it.
    /// </summary>
    private static readonly Dictionary<string, int> PictureSizes = new(StringComparer.Ordinal)
    {
        ["small"] = 50,
        ["square"] = 50,
        ["normal"] = 100,
        ["large"] = 200,
    };

    [GeneratedRegex(@"^picture(\.type\((?<type>[a-z]+)\))?$")]
    private static partial Regex PictureField();

    public static JsonObject Answer(SocialUserRow user, string? fields, Func<string, int, string> pictureUrl)
    {
        // A missing or blank list asks for the name. A list of only commas is not blank but splits
        // into nothing, so its answer holds just the id.
        var asked = string.IsNullOrWhiteSpace(fields) ? ["name"] : fields.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (asked.Length > MaxFields)
            throw new ClientError(StatusCodes.Status400BadRequest, $"at most {MaxFields} fields can be asked for at once");
        var answer = new JsonObject();
        // A repeated field counts towards MaxFields, but the indexer overwrites its earlier value
        // where Add would throw.
        foreach (var field in asked)
        {
            switch (field)
            {
                case "id":
                    break;
                case "first_name":
                    answer["first_name"] = user.FirstName;
                    break;
                case "last_name":
                    answer["last_name"] = user.LastName;
                    break;
                case "name":
                    answer["name"] = $"{user.FirstName} {user.LastName}";
                    break;
                case "email":
                    answer["email"] = user.Email;
                    break;
                default:
                    answer["picture"] = Picture(field, user, pictureUrl);
                    break;
            }
        }
        answer["id"] = user.UserId;
        return answer;
    }

    private static JsonObject Picture(string field, SocialUserRow user, Func<string, int, string> pictureUrl)
    {
        var match = PictureField().Match(field);
        if (!match.Success)
            throw new ClientError(StatusCodes.Status400BadRequest, $"unknown profile field {Shorten(field)}");
        // A plain "picture" has no type group and gets the small size, 50 pixels.
        var type = match.Groups["type"].Success ? match.Groups["type"].Value : "small";
        if (!PictureSizes.TryGetValue(type, out var size))
            throw new ClientError(StatusCodes.Status400BadRequest, $"unknown picture type {Shorten(type)}");
        return new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["height"] = size,
                ["is_silhouette"] = false,
                ["url"] = pictureUrl(user.PictureKey, size),
                ["width"] = size,
            },
        };
    }

    /// <summary>
    /// Limits how much of the caller's own text is repeated in an error message.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40];
}
