/// <summary>The common per-player request: the player's id and which token economy the answer is for.</summary>
public struct CardsStateRequest
{
    public string FBid;
    public bool newTokenEconomy;
}
