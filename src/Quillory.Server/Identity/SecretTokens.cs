using System.Security.Cryptography;

namespace Quillory.Server.Identity;

/// <summary>Random 256-bit secrets handed out once; only their SHA-256 is ever stored.</summary>
internal static class SecretTokens
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A secret a client made itself is taken when it is as long as one of ours (32 random bytes, base64url).</summary>
    public static bool IsStrong(string? secret) => secret is { Length: >= 43 and <= 256 };

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    public static bool Matches(string token, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(Hash(token)),
            System.Text.Encoding.ASCII.GetBytes(storedHash));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
