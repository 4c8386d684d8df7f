/*
 * Answers a player's win sequence by asking the deck store for it under the current deal plan and
 * reshaping the result for the wire.
 */
using Quillory.Server.Cards;
using Quillory.Server.Functions;
using Quillory.Server.Players;

namespace Quillory.Server.Economy;

/// <summary>The player's money-win sequence: the same money wins the server deals into the player's decks.</summary>
internal sealed class WinSequenceFunction(DeckStore decks, DealPlanner planner) : IFunctionHandler<WinSequenceRequest, WinCollection>
{
    public async Task<WinCollection> HandleAsync(FunctionCall call, WinSequenceRequest request, CancellationToken cancellation)
    {
        var playerId = PlayerIds.Require(request.FBid);
        var sequence = await decks.GetWinSequenceAsync(playerId, planner.Current(), cancellation);
        // Amounts are held in minor units, so 250 goes out as 2.5; dividing as decimal leaves the
        // cast to float as the only rounding.
        var wins = sequence.AmountsMinor
            .OrderBy(entry => entry.Key)
            .Select(entry => new Win(entry.Key, (float)(entry.Value / 100m)))
            .ToList();
        return new WinCollection(sequence.CycleLength, wins);
    }
}
