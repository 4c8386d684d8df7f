using System.Security.Cryptography;
using System.Text;
using Quillory.Server.Limits;

namespace Quillory.Server.Social;

/// <summary>
/// Draws profile pictures under a few slots (<see cref="RateLimitOptions.PictureDrawsAtOnce"/>); the picture
/// endpoint's output cache keeps each drawn key and size, so a picture is drawn once and then only served.
/// </summary>
internal sealed class PictureDrawer(QuilloryServerOptions options) : IDisposable
{
    // Part of every entity tag: a change to how pictures are drawn must make old copies stale.
    private const string DrawingVersion = "1";

    private long _draws;

    internal WorkSlots Slots { get; } = new(options.RateLimits.PictureDrawsAtOnce, options.RateLimits.PictureDrawsQueued);

    /// <summary>Pictures drawn since the start.</summary>
    internal long Draws => Interlocked.Read(ref _draws);

    public Task<byte[]> DrawAsync(SocialUserRow user, int size, CancellationToken cancellation) =>
        Slots.RunAsync(() =>
        {
            Interlocked.Increment(ref _draws);
            return ProfilePicture.Draw(user.UserId, user.FirstName, user.LastName, size);
        }, cancellation);

    /// <summary>A strong entity tag from everything the picture is drawn from, known without drawing it.</summary>
    public static string EntityTag(SocialUserRow user, int size)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{DrawingVersion}\n{user.UserId}\n{user.FirstName}\n{user.LastName}\n{size}"));
        return $"\"{Convert.ToHexStringLower(hash.AsSpan(0, 16))}\"";
    }

    public void Dispose() => Slots.Dispose();
}
