using System.Security.Cryptography;
using Quillory.Server.Limits;

namespace Quillory.Server.Social;

/// <summary>
/// Salted PBKDF2 password hashes in the form "pbkdf2-sha256$iterations$salt$hash". Each check is deliberately
/// slow, so only a few run at once server-wide (<see cref="RateLimitOptions.PasswordChecksAtOnce"/>) behind a short
/// queue; a flood of log-ins gets 503s instead of the server's cores.
/// </summary>
internal sealed class PasswordHasher(QuilloryServerOptions options) : IDisposable
{
    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 120_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Any well-formed hash with the real iteration count costs what a real check costs; this one matches no password.
    private static readonly string Decoy = $"{Scheme}${Iterations}${Convert.ToBase64String(new byte[SaltBytes])}${Convert.ToBase64String(new byte[HashBytes])}";

    internal WorkSlots Slots { get; } = new(options.RateLimits.PasswordChecksAtOnce, options.RateLimits.PasswordChecksQueued);

    public Task<string> HashAsync(string password, CancellationToken cancellation) =>
        Slots.RunAsync(() => Derive(password, RandomNumberGenerator.GetBytes(SaltBytes), Iterations), cancellation);

    public Task<bool> VerifyAsync(string password, string stored, CancellationToken cancellation) =>
        Slots.RunAsync(() => Matches(password, stored), cancellation);

    /// <summary>Spends the time of a real check, so an unknown e-mail or a locked account cannot be told from a wrong password.</summary>
    public Task SpendCheckAsync(string password, CancellationToken cancellation) =>
        Slots.RunAsync(() => Matches(password, Decoy), cancellation);

    public void Dispose() => Slots.Dispose();

    private static string Derive(string password, byte[] salt, int iterations)
    {
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    private static bool Matches(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out var iterations) || iterations < 1)
            return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
