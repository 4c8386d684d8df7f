/// <summary>One scratch card as the server sends it; the JSON member names are the field names.</summary>
public class Card_new
{
    /// <summary>The card's unique name: the key for every lookup and server call.</summary>
    public string cardName = "";

    public bool isComplete;

    /// <summary>Layout flag; the client overwrites it when laying the deck out.</summary>
    public bool isBigButton;

    /// <summary>Whether the main area of this card wins its main prize.</summary>
    public bool winMain;

    /// <summary>"t" tokens, "m" money, "p" a named prize; may be missing.</summary>
    public string? mainPrizeType;

    /// <summary>A whole token count or a money amount as decimal text, or the prize's name.</summary>
    public string? mainPrizeInfo;

    public int bonusTokens;

    public bool isMainClaimed;

    public bool isBonusClaimed;

    /// <summary>Base name of the card's artwork sprites.</summary>
    public string fileName = "";
}
