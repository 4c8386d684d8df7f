using System.Globalization;
using System.Text.Json.Serialization;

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

    /// <summary>The kind of the main prize; an absent or unknown type means tokens.</summary>
    [JsonIgnore]
    public TypeofWin whatToWin => mainPrizeType switch
    {
        "m" => TypeofWin.RealMoney,
        "p" => TypeofWin.IRLPrize,
        _ => TypeofWin.InGameCurrency,
    };

    /// <summary>The main prize as the player sees it: "1,500" tokens, "2.50" money, or the prize's name; "null" when the info does not parse.</summary>
    [JsonIgnore]
    public string whatToWinString
    {
        get
        {
            switch (whatToWin)
            {
                case TypeofWin.InGameCurrency when TryParseTokens(out var tokens):
                    return DisplayFormat.Count(tokens);
                case TypeofWin.RealMoney when TryParseMoney(out var money):
                    return UtilsScratch.GetMoneyStringForFloat(money, false);
                case TypeofWin.IRLPrize:
                    return mainPrizeInfo ?? "";
                default:
                    DebugDev.LogError(string.Format(CultureInfo.InvariantCulture, "{0} parse error for {1}. infostring: {2}", cardName, whatToWin, mainPrizeInfo));
                    return "null";
            }
        }
    }

    /// <summary>The token prize; 0 when the info is not a whole number.</summary>
    [JsonIgnore]
    public int winCurrencyAmount => TryParseTokens(out var tokens) ? tokens : 0;

    /// <summary>The money prize; 0 when the info is not a number.</summary>
    [JsonIgnore]
    public float winMoneyAmount => TryParseMoney(out var money) ? money : 0f;

    [JsonIgnore]
    public string winItem => mainPrizeInfo ?? "";

    [JsonIgnore]
    public bool isTokenWin => whatToWin == TypeofWin.InGameCurrency;

    /// <summary>Sprite of the card button's face.</summary>
    [JsonIgnore]
    public string cardMainPath => fileName + "_CARD";

    [JsonIgnore]
    public string cardBackgroundPath => fileName + "_BG";

    /// <summary>Sprite of the scratch screen's card background.</summary>
    [JsonIgnore]
    public string cardScratchPath => fileName + "_SCRATCH";

    /// <summary>Sprite of the winning symbol.</summary>
    [JsonIgnore]
    public string cardWinPath => fileName + "_ICON";

    // The server writes amounts as plain decimal text, whatever the player's machine culture.
    private bool TryParseTokens(out int tokens) =>
        int.TryParse(mainPrizeInfo, NumberStyles.Integer, CultureInfo.InvariantCulture, out tokens);

    private bool TryParseMoney(out float money) =>
        float.TryParse(mainPrizeInfo, NumberStyles.Float, CultureInfo.InvariantCulture, out money) && float.IsFinite(money);
}
