/*
 * Reads the per-design play counts that CardCompletion adds to, and returns them in design order.
 */
using Quillory.Server.Storage;

namespace Quillory.Server.Cards.Claims;

/// <summary>How often the player completed a card of each design.</summary>
internal sealed class PlayCountStore(Database database)
{
    public Task<CardCountCollection> GetAsync(string playerId, CancellationToken cancellation) =>
        database.ReadAsync(async sql =>
        {
            var rows = await sql.ListAsync<CountRow>(
                "SELECT file_name AS FileName, plays AS Plays FROM card_play_counts WHERE player_id = @playerId ORDER BY file_name",
                new { playerId });
            // Both lists come from the same rows, so index i names a design and its count; no rows
            // give two empty lists. Plays above int.MaxValue are capped, as a plain cast would
            // turn 3,000,000,000 negative.
            return new CardCountCollection(rows.Select(r => r.FileName).ToList(), rows.Select(r => (int)Math.Min(r.Plays, int.MaxValue)).ToList());
        }, cancellation);

    private sealed class CountRow
    {
        public string FileName { get; set; } = "";

        public long Plays { get; set; }
    }
}
