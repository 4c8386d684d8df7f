using Microsoft.Extensions.DependencyInjection;
using Quillory.Sdk.Cloud;
using Quillory.Server.AdNetwork;
using Quillory.Server.Storage;

namespace Quillory.Game.Tests.Support;

internal static class RewardedAdReceipts
{
    /// <summary>
    /// A rewarded ad the player watched to the end for <paramref name="placement"/>: the receipt the ad server issues
    /// for it, waiting in the client's cloud SDK where the ad SDK leaves it.
    /// </summary>
    public static async Task WatchedAsync(IServiceProvider server, CloudService cloud, string playerId, string placement)
    {
        var receipt = await server.GetRequiredService<Database>().WriteAsync(async sql =>
        {
            var account = await sql.SingleAsync<long>("SELECT account_id FROM account_ids WHERE player_id = @playerId", new { playerId });
            return await server.GetRequiredService<AdReceiptStore>().IssueAsync(sql, account, Guid.NewGuid().ToString("N"), placement);
        }, CancellationToken.None);
        cloud.RewardReceipts.Expect(placement, Task.FromResult<string?>(receipt));
    }
}
