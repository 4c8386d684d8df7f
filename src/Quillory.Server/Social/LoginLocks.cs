using System.Collections.Concurrent;

namespace Quillory.Server.Social;

/// <summary>
/// Wrong passwords counted per account and client address: five in a row from one address lock that address out
/// of that account for 15 minutes, while the owner logging in from anywhere else is untouched. A locked attempt is
/// answered like a wrong password, so the lock tells a stranger nothing. Kept in memory, per server process.
/// </summary>
internal sealed class LoginLocks(TimeProvider clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(15);
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<(string UserId, string Address), Entry> _entries = new();
    private long _nextPruneTicks;

    public bool IsLocked(string userId, string address) =>
        _entries.TryGetValue((userId, address), out var entry) && entry.LockedUntil > clock.GetUtcNow();

    public void RecordFailure(string userId, string address)
    {
        var now = clock.GetUtcNow();
        _entries.AddOrUpdate((userId, address), _ => new Entry(1, default, now), (_, entry) =>
        {
            if (entry.LockedUntil > now)
                return entry;
            // A run of failures ends once it has gone quiet for as long as a lock lasts.
            var failures = entry.LastFailure + LockTime > now ? entry.Failures + 1 : 1;
            return failures >= MaxFailures ? new Entry(0, now + LockTime, now) : new Entry(failures, default, now);
        });
        if (_entries.Count > PruneAbove)
            Prune(now);
    }

    /// <summary>A right password from this address starts its count again.</summary>
    public void Forget(string userId, string address) => _entries.TryRemove((userId, address), out _);

    /// <summary>Drops what has expired, at most once a minute, so many addresses cannot grow the table without bound.</summary>
    private void Prune(DateTimeOffset now)
    {
        var next = Interlocked.Read(ref _nextPruneTicks);
        if (now.UtcTicks < next || Interlocked.CompareExchange(ref _nextPruneTicks, now.UtcTicks + TimeSpan.TicksPerMinute, next) != next)
            return;
        foreach (var (key, entry) in _entries)
        {
            if (entry.LockedUntil <= now && entry.LastFailure + LockTime <= now)
                _entries.TryRemove(key, out _);
        }
    }

    private readonly record struct Entry(int Failures, DateTimeOffset LockedUntil, DateTimeOffset LastFailure);
}
