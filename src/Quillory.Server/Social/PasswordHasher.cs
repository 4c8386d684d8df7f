using System.Security.Cryptography;

namespace Quillory.Server.Social;

/// <summary>
/// Salted PBKDF2 password hashes in the form "pbkdf2-sha256$iterations$salt$hash". Each check is deliberately
/// slow, so at most one runs per processor at a time and a flood of log-ins cannot starve the server.
/// </summary>
internal sealed class PasswordHasher : IDisposable
{
    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 120_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly SemaphoreSlim _slots = new(Environment.ProcessorCount);
    private readonly Lazy<string> _decoy;

    public PasswordHasher() => _decoy = new Lazy<string>(() => Derive(RandomNumberGenerator.GetHexString(32), RandomNumberGenerator.GetBytes(SaltBytes), Iterations));

    public Task<string> HashAsync(string password, CancellationToken cancellation) =>
        RunAsync(() => Derive(password, RandomNumberGenerator.GetBytes(SaltBytes), Iterations), cancellation);

    public Task<bool> VerifyAsync(string password, string stored, CancellationToken cancellation) =>
        RunAsync(() => Matches(password, stored), cancellation);

    /// <summary>Spends the time of a real check, so an unknown e-mail cannot be told from a wrong password.</summary>
    public Task SpendCheckAsync(string password, CancellationToken cancellation) =>
        RunAsync(() => Matches(password, _decoy.Value), cancellation);

    private async Task<T> RunAsync<T>(Func<T> work, CancellationToken cancellation)
    {
        await _slots.WaitAsync(cancellation);
        try
        {
            return work();
        }
        finally
        {
            _slots.Release();
        }
    }

    public void Dispose() => _slots.Dispose();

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
