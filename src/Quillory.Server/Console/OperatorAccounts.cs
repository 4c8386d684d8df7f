/*
 * Creates operators and answers what the console's log-in and cookie checks ask: whether a
 * password fits a name, and whether a name is still in the operators table. AddAsync validates its
 * input, hashes the password, then inserts the row and its audit entry within one database write.
 * VerifyAsync reads the stored hash and leaves the comparison to PasswordHasher. ExistsAsync is
 * what the cookie's validation calls, so its answer decides whether a session goes on.
 */
using Quillory.Server.Errors;
using Quillory.Server.Social;
using Quillory.Server.Storage;

namespace Quillory.Server.OperatorConsole;

/// <summary>
/// The console's own accounts, apart from the players': a name and a salted, slow password hash. There is no built-in
/// account; the first is added from the command line (<see cref="OperatorCommand"/>).
/// </summary>
internal sealed class OperatorAccounts(Database database, PasswordHasher hasher, AuditLog audit, TimeProvider clock)
{
    public const int MinPasswordLength = 12;
    private const int MaxPasswordLength = 256;
    private const int MaxNameLength = 64;

    public async Task AddAsync(string name, string password, string addedBy, CancellationToken cancellation)
    {
        CheckName(name);
        // Both bounds are allowed: 12 and 256 characters pass, 11 and 257 are refused.
        if (password.Length < MinPasswordLength || password.Length > MaxPasswordLength)
            throw new ClientError(StatusCodes.Status400BadRequest, $"the password must be {MinPasswordLength} to {MaxPasswordLength} characters");
        // The slow hash is computed before the write starts, so the write does not last as long as
        // the hashing.
        var hash = await hasher.HashAsync(password, cancellation);
        await database.WriteAsync(async sql =>
        {
            // A taken name leaves by this exception, before the insert and the audit entry.
            if (await sql.SingleOrDefaultAsync<long?>("SELECT id FROM operators WHERE name = @name", new { name }) is not null)
                throw new ClientError(StatusCodes.Status409Conflict, $"an operator named {name} exists already");
            await sql.ExecuteAsync("INSERT INTO operators (name, password_hash, created_at) VALUES (@name, @hash, @now)",
                new { name, hash, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            await audit.RecordAsync(sql, addedBy, "operator.add", $"operator:{name}", "");
            return 0;
        }, cancellation);
    }

    /// <summary>True only for a known name with its password; an unknown name costs the time of a real check.</summary>
    public async Task<bool> VerifyAsync(string name, string password, CancellationToken cancellation)
    {
        // An empty or over-long input skips the query and is treated as an unknown name, since
        // AddAsync accepts no such name or password.
        var stored = name.Length is 0 or > MaxNameLength || password.Length > MaxPasswordLength
            ? null
            : await database.ReadAsync(sql => sql.SingleOrDefaultAsync<string>("SELECT password_hash FROM operators WHERE name = @name", new { name }), cancellation);
        if (stored is null)
        {
            await hasher.SpendCheckAsync(password, cancellation);
            return false;
        }
        return await hasher.VerifyAsync(password, stored, cancellation);
    }

    public Task<bool> ExistsAsync(string name, CancellationToken cancellation) =>
        database.ReadAsync(async sql => await sql.SingleOrDefaultAsync<long?>("SELECT id FROM operators WHERE name = @name", new { name }) is not null, cancellation);

    private static void CheckName(string name)
    {
        if (name.Length is 0 or > MaxNameLength || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            throw new ClientError(StatusCodes.Status400BadRequest, $"an operator name is 1 to {MaxNameLength} letters, digits, '.', '-' or '_'");
    }
}
