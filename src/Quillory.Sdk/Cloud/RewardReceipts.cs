namespace Quillory.Sdk.Cloud;

/// <summary>
/// The last completion receipt the ad SDK earned for each rewarded placement, waiting for the function call that
/// redeems it. A completion's receipt is still on its way from the ad server when the game hears of the reward, so
/// each entry is the pending answer; the call waits for it. Taking an entry removes it: a receipt pays one grant.
/// Safe to use from the loop and from requests in flight.
/// </summary>
public sealed class RewardReceipts
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Task<string?>> _pending = new(StringComparer.Ordinal);

    /// <summary>The receipt the ad server will answer for the latest ad completed for <paramref name="placement"/>.</summary>
    public void Expect(string placement, Task<string?> receipt)
    {
        ArgumentException.ThrowIfNullOrEmpty(placement);
        ArgumentNullException.ThrowIfNull(receipt);
        lock (_lock)
            _pending[placement] = receipt;
    }

    /// <summary>True while a completion for the placement waits to be redeemed (its receipt may still be on its way).</summary>
    public bool Holds(string placement)
    {
        lock (_lock)
            return _pending.ContainsKey(placement);
    }

    /// <summary>Takes the placement's receipt, waiting for it when it is still on its way; null when there is none.</summary>
    internal async Task<string?> TakeAsync(string placement, CancellationToken cancellation)
    {
        Task<string?>? pending;
        lock (_lock)
        {
            if (_pending.Remove(placement, out pending) is false)
                return null;
        }
        return await pending.WaitAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>Forgets every receipt, as when the player changes: they were earned by someone else.</summary>
    public void Clear()
    {
        lock (_lock)
            _pending.Clear();
    }
}
