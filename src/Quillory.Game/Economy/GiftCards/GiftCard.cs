/// <summary>One gift card the player can redeem tokens for.</summary>
public sealed class GiftCard
{
    public string cardName = "";

    /// <summary>Artwork name of the card's picture.</summary>
    public string spriteName = "";

    public int coinCost;

    /// <summary>The name shown; the server spells the key this way.</summary>
    public string desplayName = "";
}
