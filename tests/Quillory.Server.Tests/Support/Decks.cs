using Quillory.Server.Storage;

namespace Quillory.Server.Tests.Support;

/// <summary>A player's deck as the game asks for it, and bonuses marked claimed as a played card leaves them.</summary>
public static class Decks
{
    public const string CardState = "Quillory-live-getCardState";

    /// <summary>The names of the cards the server deals the player now.</summary>
    public static async Task<List<string>> DealAsync(this RunningServer server, GuestLogin login)
    {
        var (status, state) = await server.CallAsync(CardState, login.Token, new { FBid = login.PlayerId, newTokenEconomy = true });
        Answers.IsSuccess(status, state);
        return state.GetProperty("cards").EnumerateArray().Select(c => c.GetProperty("cardName").GetString()!).ToList();
    }

    /// <summary>Marks bonuses as claimed, as the card-reward claim does once a card is played.</summary>
    public static async Task ClaimBonusAsync(this RunningServer server, string playerId, params string[] cardNames)
    {
        foreach (var cardName in cardNames)
        {
            await server.Get<Database>().WriteAsync(sql => sql.ExecuteAsync(
                "UPDATE deck_cards SET is_bonus_claimed = 1 WHERE player_id = @playerId AND card_name = @cardName", new { playerId, cardName }), CancellationToken.None);
        }
    }
}
